/*
 * Turns skeleton JSON text into a SkeletonData with bones, slots, skins and animations. The static
 * Read parses the text and hands the root element to a fresh Reader, which collects bones and
 * slots in lists and name maps that the later sections look names up in. That makes the order
 * matter: the scale comes first, then bones, then slots, and only then skins and animations, which
 * refer to both by index. Positions and sizes are divided by the pixels per unit on the way in,
 * while rotations and scale factors are kept as written. Small helpers at the end decide what a
 * missing or null property means.
 */
using System.Text.Json;

namespace Blushbox.Engine.Skeletal;

/// <summary>Reads the skeleton file format (docs/formats.md). Faults in the file raise <see cref="FormatException"/>.</summary>
public static class SkeletonJson
{
    /// <summary>
    /// Lets hand-edited files keep comments and trailing commas, which the parser's default
    /// settings reject.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static SkeletonData Read(string json, string source = "skeleton")
    {
        // A fault raised by the Reader is already a FormatException, so it matches neither catch
        // below and leaves with its own message. The catches only convert what the JSON library
        // throws.
        try
        {
            // The elements read from the document are views into it and stop working once it is
            // disposed. Everything the result keeps must therefore be turned into strings, numbers
            // and arrays before this method returns, so lazy queries over elements must not
            // escape.
            using var doc = JsonDocument.Parse(json, Options);
            return new Reader(source).Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // A value of the wrong kind (text where a number belongs and the like).
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Holds the state of one read, so each document needs a new instance: the lists and name maps
    /// are never cleared.
    /// </summary>
    private sealed class Reader(string source)
    {
        private float _ppu = 100f;
        private readonly List<BoneData> _bones = new();
        private readonly List<SlotData> _slots = new();
        private readonly Dictionary<string, BoneData> _boneByName = new();
        private readonly Dictionary<string, SlotData> _slotByName = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write it after "??
        /// throw" inside an expression.
        /// </summary>
        private FormatException Fault(string message) => new($"{source}: {message}");

        public SkeletonData Read(JsonElement root)
        {
            var name = Text(root, "name") ?? source;
            // Must be set before any bone, attachment or translate key is read, since they divide
            // by it. At 100, an x of 250 becomes 2.5 units.
            _ppu = Number(root, "pixelsPerUnit", 100f);
            if (_ppu <= 0) throw Fault("pixelsPerUnit must be above 0");
            var atlases = Array(root, "atlases").Select(a => a.GetString() ?? throw Fault("an atlas path is null")).ToList();

            foreach (var b in Array(root, "bones")) ReadBone(b);
            foreach (var s in Array(root, "slots")) ReadSlot(s);
            // The list is built at once, so the skins are read here, after the slots they look up.
            var skins = Array(root, "skins").Select(ReadSkin).ToList();
            var animations = new List<Animation>();
            // Animations form an object keyed by name, not an array. A null here is a fault,
            // whereas a null "bones" or "skins" counts as an empty list.
            if (root.TryGetProperty("animations", out var anims))
                foreach (var a in anims.EnumerateObject()) animations.Add(ReadAnimation(a.Name, a.Value));
            return new SkeletonData(name, _ppu, atlases, _bones, _slots, skins, animations);
        }

        private void ReadBone(JsonElement e)
        {
            var name = Text(e, "name") ?? throw Fault("a bone has no name");
            if (_boneByName.ContainsKey(name)) throw Fault($"bone '{name}' is listed twice");
            BoneData? parent = null;
            // A bone enters the map only after it is built, so a parent listed later, or a bone
            // naming itself, is a fault. This keeps parents before children and rules out cycles.
            if (Text(e, "parent") is { } parentName && !_boneByName.TryGetValue(parentName, out parent))
                throw Fault($"bone '{name}': parent '{parentName}' must be listed before it");
            // The count before adding is the position the bone will take, so Index matches its
            // place in the list; timelines address bones by it.
            var bone = new BoneData(_bones.Count, name, parent)
            {
                X = Number(e, "x", 0) / _ppu,
                Y = Number(e, "y", 0) / _ppu,
                Rotation = Number(e, "rotation", 0),
                ScaleX = Number(e, "scaleX", 1),
                ScaleY = Number(e, "scaleY", 1),
            };
            _bones.Add(bone);
            _boneByName[name] = bone;
        }

        private void ReadSlot(JsonElement e)
        {
            var name = Text(e, "name") ?? throw Fault("a slot has no name");
            if (_slotByName.ContainsKey(name)) throw Fault($"slot '{name}' is listed twice");
            var boneName = Text(e, "bone") ?? throw Fault($"slot '{name}' has no bone");
            var bone = _boneByName.GetValueOrDefault(boneName) ?? throw Fault($"slot '{name}': no bone '{boneName}'");
            // File order becomes the index, and with it the setup draw order. Skins and slot
            // timelines store this index, not the name.
            var slot = new SlotData(_slots.Count, name, bone)
            {
                Color = ColorOf(e, "color") ?? Color.White,
                AttachmentName = Text(e, "attachment"),
            };
            _slots.Add(slot);
            _slotByName[name] = slot;
        }

        private Skin ReadSkin(JsonElement e)
        {
            var skin = new Skin(Text(e, "name") ?? throw Fault("a skin has no name"));
            if (!e.TryGetProperty("attachments", out var bySlot)) return skin;
            foreach (var slotEntry in bySlot.EnumerateObject())
            {
                var slot = _slotByName.GetValueOrDefault(slotEntry.Name)
                           ?? throw Fault($"skin '{skin.Name}': no slot '{slotEntry.Name}'");
                foreach (var att in slotEntry.Value.EnumerateObject())
                {
                    var a = att.Value;
                    // Null is kept apart from a number here, because a missing size means the
                    // sprite's own size; Number would force a fallback value.
                    float? Size(string key) => a.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetSingle() / _ppu : null;
                    // Without a "region" the attachment's own name picks the sprite. If a slot
                    // lists the same attachment name twice, the later entry replaces the earlier.
                    skin.SetAttachment(slot.Index, att.Name, new RegionAttachment(att.Name, Text(a, "region") ?? att.Name)
                    {
                        X = Number(a, "x", 0) / _ppu,
                        Y = Number(a, "y", 0) / _ppu,
                        Rotation = Number(a, "rotation", 0),
                        ScaleX = Number(a, "scaleX", 1),
                        ScaleY = Number(a, "scaleY", 1),
                        Width = Size("width"),
                        Height = Size("height"),
                    });
                }
            }
            return skin;
        }

        private Animation ReadAnimation(string name, JsonElement e)
        {
            var blended = new List<BlendTimeline>();
            var attachments = new List<AttachmentTimeline>();
            // Latest key time over the bone and slot timelines, used as the length when the file
            // gives none.
            var lastKey = 0f;

            if (e.TryGetProperty("bones", out var bones))
                foreach (var boneEntry in bones.EnumerateObject())
                {
                    var bone = _boneByName.GetValueOrDefault(boneEntry.Name)
                               ?? throw Fault($"animation '{name}': no bone '{boneEntry.Name}'");
                    foreach (var tl in boneEntry.Value.EnumerateObject())
                    {
                        var keys = Keys(tl.Value, $"animation '{name}', bone '{bone.Name}', {tl.Name}");
                        var (times, curves) = (Times(keys), Curves(keys));
                        // The defaults leave the setup pose alone: rotate and translate keys are
                        // added to it, so a missing value is 0, and scale keys multiply it, so a
                        // missing value is 1. Only translate is a distance and gets divided by the
                        // pixels per unit.
                        BlendTimeline timeline = tl.Name switch
                        {
                            "rotate" => new RotateTimeline(bone.Index, times, keys.Select(k => Number(k, "value", 0)).ToArray(), curves),
                            "translate" => new TranslateTimeline(bone.Index, times,
                                keys.Select(k => Number(k, "x", 0) / _ppu).ToArray(), keys.Select(k => Number(k, "y", 0) / _ppu).ToArray(), curves),
                            "scale" => new ScaleTimeline(bone.Index, times,
                                keys.Select(k => Number(k, "x", 1)).ToArray(), keys.Select(k => Number(k, "y", 1)).ToArray(), curves),
                            _ => throw Fault($"animation '{name}': unknown bone timeline '{tl.Name}'"),
                        };
                        blended.Add(timeline);
                        lastKey = Math.Max(lastKey, timeline.LastTime);
                    }
                }

            if (e.TryGetProperty("slots", out var slots))
                foreach (var slotEntry in slots.EnumerateObject())
                {
                    var slot = _slotByName.GetValueOrDefault(slotEntry.Name)
                               ?? throw Fault($"animation '{name}': no slot '{slotEntry.Name}'");
                    foreach (var tl in slotEntry.Value.EnumerateObject())
                    {
                        var keys = Keys(tl.Value, $"animation '{name}', slot '{slot.Name}', {tl.Name}");
                        Timeline timeline;
                        switch (tl.Name)
                        {
                            case "color":
                                // A keyed colour replaces the slot's colour, so there is no
                                // neutral default and a key without one is a fault.
                                var colors = keys.Select(k => ColorOf(k, "color") ?? throw Fault($"animation '{name}', slot '{slot.Name}': a colour key has no colour")).ToArray();
                                var colorTimeline = new ColorTimeline(slot.Index, Times(keys), colors, Curves(keys));
                                blended.Add(colorTimeline);
                                timeline = colorTimeline;
                                break;
                            case "attachment":
                                // A missing or null name is kept as null and hides the slot from
                                // that key on. Curves are not read, as attachments switch at the
                                // key.
                                var attachmentTimeline = new AttachmentTimeline(slot.Index, Times(keys), keys.Select(k => Text(k, "name")).ToArray());
                                attachments.Add(attachmentTimeline);
                                timeline = attachmentTimeline;
                                break;
                            default:
                                throw Fault($"animation '{name}': unknown slot timeline '{tl.Name}'");
                        }
                        lastKey = Math.Max(lastKey, timeline.LastTime);
                    }
                }

            // A given length wins, even when shorter than the last key. With timelines ending at
            // 0.8 and 1.2 and no length, the animation lasts 1.2; with no timelines it lasts 0.
            var length = Number(e, "length", lastKey);
            if (length < 0) throw Fault($"animation '{name}': length below 0");
            return new Animation(name, length, blended, attachments);
        }

        /// <summary>
        /// Guards what Timeline relies on: at least one key, and times in ascending order for its
        /// binary search. Equal times pass. A missing time counts as 0, so such a key after one at
        /// 0.5 is a fault.
        /// </summary>
        private JsonElement[] Keys(JsonElement e, string where)
        {
            var keys = e.EnumerateArray().ToArray();
            if (keys.Length == 0) throw Fault($"{where}: no keys");
            for (var i = 1; i < keys.Length; i++)
                if (Number(keys[i], "time", 0) < Number(keys[i - 1], "time", 0)) throw Fault($"{where}: keys out of time order");
            return keys;
        }

        private static float[] Times(JsonElement[] keys) => keys.Select(k => Number(k, "time", 0)).ToArray();

        /// <summary>
        /// Gives one curve per key, in step with the times. The last key's curve is checked too,
        /// though there is no next key for it to lead to.
        /// </summary>
        private KeyCurve[] Curves(JsonElement[] keys) => keys.Select(k =>
        {
            if (!k.TryGetProperty("curve", out var c) || c.ValueKind == JsonValueKind.Null) return KeyCurve.Linear;
            if (c.ValueKind == JsonValueKind.String)
                return c.GetString() switch
                {
                    "linear" => KeyCurve.Linear,
                    "stepped" => KeyCurve.Stepped,
                    var other => throw Fault($"unknown curve '{other}'"),
                };
            // Anything but a string or null must be an array; another kind throws in the library
            // and is reported as a FormatException by the outer Read.
            var p = c.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            if (p.Length != 4) throw Fault("a Bézier curve needs four numbers");
            return KeyCurve.Bezier(p[0], p[1], p[2], p[3]);
        }).ToArray();

        /// <summary>
        /// A missing property or one that is not an array yields nothing, without a fault.
        /// </summary>
        private static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
            e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];

        private static string? Text(JsonElement e, string key) =>
            e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() : null;

        /// <summary>
        /// The fallback covers only a missing or null property; a value of another kind, such as
        /// text, still throws.
        /// </summary>
        private static float Number(JsonElement e, string key, float fallback) =>
            e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetSingle() : fallback;

        /// <summary>
        /// Null means no colour was given, and the caller decides: a slot falls back to white, a
        /// colour key faults. Text that cannot be parsed is a fault for both.
        /// </summary>
        private Color? ColorOf(JsonElement e, string key)
        {
            var text = Text(e, key);
            if (text == null) return null;
            return Color.TryParseHex(text, out var c) ? c : throw Fault($"'{text}' is not a colour (RRGGBBAA)");
        }
    }
}
