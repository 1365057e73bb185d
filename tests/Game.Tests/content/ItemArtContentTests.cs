using System.Text.Json;
using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

/// <summary>
/// The item art as the player meets it: every thumbnail must read on both cell colours, and every item
/// worn by the doll must stay in the part of the body its category dresses.
/// </summary>
public class ItemArtContentTests
{
    private static readonly (byte R, byte G, byte B) WhiteCell = (255, 255, 255), ButterCell = (0xFF, 0xE5, 0x9A);

    // Set from the items that read well at cell size: the thinnest of them (a brow on its skin oval)
    // has 0.06 of the square standing out on each cell, and every readable item has at least a third
    // of its solid pixels standing out. The nearly invisible items of the first pass (earrings, lip
    // sparkles, blush) measured 0.00 to 0.05 opaque; the cream top and trousers on the white cell had
    // only 0.19 to 0.24 of their solid pixels standing out.
    private const double MinCoverage = 0.20, MinDistinct = 0.06, MinSolidDistinct = 0.32;

    /// <summary>How far a pixel laid over the cell must be from the cell's colour to count as seen.</summary>
    private const double SeenDistance = 60;

    /// <summary>A sprite of an atlas: its page decoded once per atlas, and its rectangle.</summary>
    private sealed class Atlas
    {
        private readonly Dictionary<string, (int Page, int X, int Y, int W, int H)> _sprites = new();
        private readonly PngImage[] _pages;

        public Atlas(string resourcePath)
        {
            var folder = Path.GetDirectoryName(Path.Combine(Resources, resourcePath))!;
            var json = Json(resourcePath + ".atlas.json");
            _pages = json.GetProperty("pages").EnumerateArray()
                .Select(p => PngImage.Decode(File.ReadAllBytes(Path.Combine(folder, p.GetProperty("file").GetString()!)))).ToArray();
            foreach (var s in json.GetProperty("sprites").EnumerateArray())
                _sprites[s.GetProperty("name").GetString()!] = (s.GetProperty("page").GetInt32(), s.GetProperty("x").GetInt32(),
                    s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
        }

        /// <summary>Every pixel of the sprite with its offset from the sprite's top-left corner.</summary>
        public IEnumerable<(int X, int Y, (byte R, byte G, byte B, byte A) Pixel)> Pixels(string name)
        {
            var (page, x0, y0, w, h) = _sprites[name];
            var image = _pages[page];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++) yield return (x, y, image[x0 + x, y0 + y]);
        }

        /// <summary>Offsets from the sprite's top-left corner of its pixels whose alpha is at least <paramref name="alpha"/>.</summary>
        public List<(int X, int Y)> Opaque(string name, byte alpha = 128)
        {
            var (page, x0, y0, w, h) = _sprites[name];
            var image = _pages[page];
            var rgba = image.Rgba;
            var list = new List<(int, int)>();
            for (var y = 0; y < h; y++)
            {
                var at = ((y0 + y) * image.Width + x0) * 4 + 3;
                for (var x = 0; x < w; x++, at += 4)
                    if (rgba[at] >= alpha) list.Add((x, y));
            }
            return list;
        }

        public (int W, int H) Size(string name) => (_sprites[name].W, _sprites[name].H);
    }

    private sealed record Readability(double Coverage, double OnWhite, double OnButter, double SolidOnWhite, double SolidOnButter);

    /// <summary>
    /// Share of the square that is opaque, the share that stands out from each cell colour, and of the
    /// solid pixels (not the faint head or skin drawn behind for context, nor a soft blush) the share that stands out.
    /// </summary>
    private static Readability Measure(Atlas atlas, string id)
    {
        var (w, h) = atlas.Size(id);
        int opaque = 0, white = 0, butter = 0, solid = 0, solidWhite = 0, solidButter = 0;
        foreach (var (_, _, p) in atlas.Pixels(id))
        {
            var (onWhite, onButter) = (Distinct(p, WhiteCell), Distinct(p, ButterCell));
            if (p.A >= 128) opaque++;
            if (onWhite) white++;
            if (onButter) butter++;
            if (p.A < 200) continue;
            solid++;
            if (onWhite) solidWhite++;
            if (onButter) solidButter++;
        }
        double area = w * h;
        var s = Math.Max(1, solid);
        return new Readability(opaque / area, white / area, butter / area, solidWhite / (double)s, solidButter / (double)s);
    }

    /// <summary>The thumbnail pixel laid over the cell (straight alpha), compared with the bare cell.</summary>
    private static bool Distinct((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) cell)
    {
        var a = p.A / 255.0;
        double Over(byte c, byte under) => c * a + under * (1 - a);
        var dr = Over(p.R, cell.R) - cell.R;
        var dg = Over(p.G, cell.G) - cell.G;
        var db = Over(p.B, cell.B) - cell.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db) >= SeenDistance;
    }

    [Fact]
    public void Every_thumbnail_fills_its_square_and_stands_out_on_both_cells()
    {
        var faults = new List<string>();
        foreach (var group in Items.Where(i => !i.IsEmpty).GroupBy(i => SuperCategory(i.Category)))
        {
            var atlas = new Atlas("CosmeticsThumbnailRes/" + group.Key);
            foreach (var item in group)
            {
                Assert.Equal((160, 160), atlas.Size(item.item_id));
                var r = Measure(atlas, item.item_id);
                // A skin tone is by nature close to both cells; its outline and face carry it.
                var pale = item.Category != "skin" && (r.SolidOnWhite < MinSolidDistinct || r.SolidOnButter < MinSolidDistinct);
                if (r.Coverage < MinCoverage || r.OnWhite < MinDistinct || r.OnButter < MinDistinct || pale)
                    faults.Add($"{item.item_id}: opaque {r.Coverage:0.00}, seen on white {r.OnWhite:0.00}, on butter {r.OnButter:0.00}, " +
                               $"solid pixels seen on white {r.SolidOnWhite:0.00}, on butter {r.SolidOnButter:0.00}");
            }
        }
        Assert.True(faults.Count == 0, "thumbnails that do not read:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_measure_tells_a_faint_thumbnail_from_a_readable_one()
    {
        // A cream disc on transparency fills the square but is lost on the white cell; an outlined one is seen.
        static (byte, byte, byte, byte) Cream(int x, int y) => (x - 80) * (x - 80) + (y - 80) * (y - 80) < 70 * 70 ? ((byte)0xFF, (byte)0xF6, (byte)0xEC, (byte)255) : default;
        var cream = Enumerable.Range(0, 160 * 160).Select(i => Cream(i % 160, i / 160)).ToList();
        Assert.DoesNotContain(cream, p => Distinct(p, WhiteCell));
        Assert.Contains(cream, p => Distinct(p, ButterCell));
        Assert.True(Distinct((0x5A, 0x3A, 0x4A, 255), WhiteCell) && Distinct((0x5A, 0x3A, 0x4A, 255), ButterCell));
        // Half-transparent blush pink over white is still seen; a 10 % veil of it is not.
        Assert.True(Distinct((0xF7, 0xA8, 0xC4, 200), WhiteCell));
        Assert.False(Distinct((0xF7, 0xA8, 0xC4, 25), WhiteCell));
    }

    /// <summary>
    /// Where each category may draw on the doll, in art pixels with y up (feet at about -900, the top
    /// of the head at about 850): left, bottom, right, top.
    /// </summary>
    private static readonly Dictionary<string, (float L, float B, float R, float T)> Regions = new()
    {
        ["skin"] = (-330, -960, 330, 830),
        // Hair of either category may bring its back piece and locks, down past the shoulders.
        ["hair_f"] = (-440, -200, 440, 1000), ["hair_b"] = (-440, -200, 440, 1000),
        ["brows"] = (-200, 510, 200, 640), ["eyes"] = (-210, 360, 210, 560),
        ["lips"] = (-100, 260, 100, 380), ["cheeksDeco"] = (-250, 300, 250, 440),
        ["eyesDeco"] = (-240, 340, 240, 580), ["noseDeco"] = (-140, 340, 140, 440),
        ["lipDeco"] = (-130, 260, 130, 400), ["foreheadDeco"] = (-120, 540, 120, 680),
        ["face_deco"] = (-280, 230, 280, 720), ["hairDeco"] = (-300, 560, 300, 1000),
        ["earrings"] = (-340, 240, 340, 440),
        // Hats sit above the brows.
        ["hat"] = (-470, 580, 470, 1150),
        ["tshirt"] = (-230, -200, 230, 270), ["dress"] = (-320, -920, 320, 270),
        ["pants"] = (-240, -900, 240, 200), ["skirt"] = (-280, -900, 280, 0),
        ["socks"] = (-170, -950, 170, -380), ["shoes"] = (-170, -975, 170, -600),
        ["scarf"] = (-210, -120, 210, 300), ["purse"] = (60, -480, 300, -120),
        ["wing"] = (-470, -260, 470, 480),
    };

    private sealed record Attachment(string Slot, string Region, float X, float Y, int W, int H);

    /// <summary>Bone setup positions in doll coordinates, from the skeleton's parent-relative offsets.</summary>
    private static Dictionary<string, (float X, float Y)> BonePositions(JsonElement skeleton)
    {
        var at = new Dictionary<string, (float X, float Y)>();
        foreach (var b in skeleton.GetProperty("bones").EnumerateArray())
        {
            var name = b.GetProperty("name").GetString()!;
            var (px, py) = b.TryGetProperty("parent", out var parent) ? at[parent.GetString()!] : (0f, 0f);
            float Get(string m) => b.TryGetProperty(m, out var v) ? v.GetSingle() : 0;
            at[name] = (px + Get("x"), py + Get("y"));
        }
        return at;
    }

    private static List<Attachment> Attachments(JsonElement skeleton, JsonElement skin)
    {
        var bones = BonePositions(skeleton);
        var boneOf = skeleton.GetProperty("slots").EnumerateArray().ToDictionary(s => s.GetProperty("name").GetString()!, s => s.GetProperty("bone").GetString()!);
        var list = new List<Attachment>();
        foreach (var slot in skin.GetProperty("attachments").EnumerateObject())
            foreach (var a in slot.Value.EnumerateObject())
            {
                var (bx, by) = bones[boneOf[slot.Name]];
                list.Add(new Attachment(slot.Name, a.Value.GetProperty("region").GetString()!, bx + a.Value.GetProperty("x").GetSingle(),
                    by + a.Value.GetProperty("y").GetSingle(), a.Value.GetProperty("width").GetInt32(), a.Value.GetProperty("height").GetInt32()));
            }
        return list;
    }

    [Fact]
    public void Every_item_on_the_doll_stays_in_the_region_of_its_category_and_pairs_mirror()
    {
        var skeleton = Json("Doll/doll.skeleton.json");
        var atlas = new Atlas("Doll/doll");
        var paths = CategoryRows.ToDictionary(c => c.id, c => c.path);
        var skins = skeleton.GetProperty("skins").EnumerateArray().ToDictionary(s => s.GetProperty("name").GetString()!);
        var faults = new List<string>();
        foreach (var item in Items.Where(i => !i.IsEmpty && i.Includes.Length == 0 && i.Category is not ("pet" or "background")))
        {
            var skinName = paths[item.category_id] is "" ? item.item_id : $"{paths[item.category_id]}/{item.item_id}";
            var region = Regions[item.Category];
            var attachments = Attachments(skeleton, skins[skinName]);
            foreach (var a in attachments)
            {
                var opaque = atlas.Opaque(a.Region);
                int outside = 0, drawn = opaque.Count;
                foreach (var (x, y) in opaque)
                {
                    var dx = a.X - a.W / 2f + x + 0.5f;
                    var dy = a.Y + a.H / 2f - y - 0.5f;
                    if (dx < region.L || dx > region.R || dy < region.B || dy > region.T) outside++;
                }
                if (drawn == 0) faults.Add($"{item.item_id}/{a.Slot}: draws nothing");
                else if (outside > 0) faults.Add($"{item.item_id}/{a.Slot}: {outside} of {drawn} pixels outside the {item.Category} region");
            }
            // Left and right pieces of a pair are mirror images (a point drawn for one side only breaks this).
            foreach (var left in attachments.Where(a => a.Slot.EndsWith("_l", StringComparison.Ordinal)))
            {
                var right = attachments.FirstOrDefault(a => a.Slot == left.Slot[..^2] + "_r");
                if (right is null) continue;
                var overlap = MirrorOverlap(atlas, left, right);
                if (overlap < 0.9) faults.Add($"{item.item_id}/{left.Slot}: left and right match only {overlap:0.00} mirrored");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Intersection over union of the left piece's opaque pixels and the right piece's, mirrored about x = 0.</summary>
    private static double MirrorOverlap(Atlas atlas, Attachment left, Attachment right)
    {
        static HashSet<(int, int)> Cells(Atlas atlas, Attachment a, int sign)
        {
            var set = new HashSet<(int, int)>();
            foreach (var (x, y) in atlas.Opaque(a.Region))
                set.Add(((int)MathF.Round(sign * (a.X - a.W / 2f + x + 0.5f) / 4), (int)MathF.Round((a.Y + a.H / 2f - y - 0.5f) / 4)));
            return set;
        }
        var l = Cells(atlas, left, -1);
        var r = Cells(atlas, right, 1);
        var union = l.Union(r).Count();
        return union == 0 ? 1 : l.Intersect(r).Count() / (double)union;
    }
}
