/*
 * Turns drawn pieces into a texture atlas and the skeleton JSON that points into it. Write builds
 * the skins first, because Skin also appends each piece to the shared regions list from which the
 * atlas is then rendered. The region name is the only link between the two outputs, so both must
 * come from the same run. Rig supplies the bones and slots, while the animations come from a JSON
 * file and are checked against Rig before the skeleton is written.
 */
using System.Text.Json.Nodes;
using Blushbox.ContentBuilder.Catalogue;
using Blushbox.ContentBuilder.Drawing;
using Blushbox.ContentBuilder.Items;
using Blushbox.ContentBuilder.Packing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Doll;

/// <summary>An item's drawn pieces, or nothing for empty and set items.</summary>
public sealed record DrawnItem(ItemRow Row, List<Piece> Pieces);

/// <summary>Builds the doll atlas and skeleton: the base skin and one skin per drawn item.</summary>
public static class DollBuilder
{
    /// <summary>
    /// Stored in the skeleton as its atlas reference, so it must agree with the folder and name
    /// that Write passes separately to AtlasWriter.
    /// </summary>
    public const string AtlasPath = "Doll/doll";
    public const string SkeletonPath = "Doll/doll";

    public static List<Piece> BaseSkin() => ItemArt.Draw(new ArtParams("family=skin; tone=FFE3D3"));

    public static void Write(string resources, List<Piece> basic, IReadOnlyList<DrawnItem> items, string animationsFile)
    {
        var regions = new List<(string Region, Piece Piece)>();
        var skins = new JsonArray { Skin("basic", basic, regions) };
        foreach (var item in items.Where(i => i.Pieces.Count > 0))
            skins.Add(Skin(item.Row.SkinName, item.Pieces, regions));
        // Rendering runs in parallel, but AsOrdered keeps the entries in the order the skins
        // registered them, whatever the thread timing.
        var entries = regions.AsParallel().AsOrdered().Select(r => new AtlasWriter.Entry(r.Region, r.Piece.Render())).ToList();
        AtlasWriter.Write(Path.Combine(resources, "Doll"), "doll", entries);
        foreach (var e in entries) e.Bitmap.Dispose();

        var animations = JsonNode.Parse(File.ReadAllText(animationsFile))!.AsObject();
        CheckAnimations(animations);
        var skeleton = new JsonObject
        {
            ["name"] = "doll",
            ["pixelsPerUnit"] = 100,
            ["atlases"] = new JsonArray(AtlasPath),
            ["bones"] = new JsonArray(Rig.Bones.Select(BoneJson).ToArray<JsonNode?>()),
            ["slots"] = new JsonArray(Rig.Slots.Select(s => (JsonNode?)new JsonObject
            {
                ["name"] = s.Name, ["bone"] = s.Bone, ["color"] = "FFFFFFFF", ["attachment"] = s.SetupAttachment,
            }).ToArray()),
            ["skins"] = skins,
            ["animations"] = animations,
        };
        Json.Write(Path.Combine(resources, SkeletonPath + ".skeleton.json"), skeleton);
    }

    /// <summary>
    /// Expects at most one piece per slot: a second would replace the first attachment yet still
    /// add a region of the same name.
    /// </summary>
    private static JsonObject Skin(string name, List<Piece> pieces, List<(string, Piece)> regions)
    {
        var attachments = new JsonObject();
        foreach (var piece in pieces)
        {
            var region = $"{name}/{piece.Slot}";
            regions.Add((region, piece));
            // Piece centres are in doll coordinates, so the bone's position is subtracted: a
            // centre at Y 650 on a bone at Y 600 is stored as 50.
            var bone = Rig.BoneOf(piece.Slot);
            attachments[piece.Slot] = new JsonObject
            {
                [piece.Slot] = new JsonObject
                {
                    ["region"] = region,
                    ["x"] = piece.Centre.X - bone.X, ["y"] = piece.Centre.Y - bone.Y,
                    ["width"] = (int)piece.Bounds.Width, ["height"] = (int)piece.Bounds.Height,
                },
            };
        }
        return new JsonObject { ["name"] = name, ["attachments"] = attachments };
    }

    /// <summary>
    /// Rig holds absolute bone positions and the skeleton stores offsets from the parent, so a bone
    /// at Y 600 under a parent at Y 400 gets y 200. A bone without a parent is written with its
    /// name only.
    /// </summary>
    private static JsonObject BoneJson(Bone b)
    {
        var o = new JsonObject { ["name"] = b.Name };
        if (b.Parent is null) return o;
        var parent = Rig.Bones.First(p => p.Name == b.Parent);
        o["parent"] = b.Parent;
        o["x"] = b.X - parent.X;
        o["y"] = b.Y - parent.Y;
        return o;
    }

    /// <summary>
    /// Stops the build with the animation's name when a length is missing or a bone or slot is not
    /// in Rig. Names must match case exactly; an absent "bones" or "slots" section counts as empty,
    /// and the keys inside are not examined.
    /// </summary>
    private static void CheckAnimations(JsonObject animations)
    {
        foreach (var (name, node) in animations)
        {
            if (node?["length"] is null) throw new FormatException($"animation '{name}' has no length");
            foreach (var (bone, _) in node["bones"]?.AsObject() ?? [])
                if (Rig.Bones.All(b => b.Name != bone)) throw new FormatException($"animation '{name}': unknown bone '{bone}'");
            foreach (var (slot, _) in node["slots"]?.AsObject() ?? [])
                if (Rig.Slots.All(s => s.Name != slot)) throw new FormatException($"animation '{name}': unknown slot '{slot}'");
        }
    }
}
