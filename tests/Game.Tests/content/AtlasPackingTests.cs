/*
 * Compares the atlas descriptions with the pixels of their decoded pages. The theory runs once for
 * the doll and once per thumbnail atlas, checking rectangles first and then counting visible
 * pixels through Opaque, so that wrongly placed drawings and wasted page space both fail. A
 * separate test needs only the doll's description, and checks that no skin is split between pages.
 */
using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

/// <summary>The doll's and the thumbnails' atlases as packed: every sprite whole on a page no bigger than it needs.</summary>
public class AtlasPackingTests
{
    /// <summary>
    /// Page is an index into the atlas's pages list; the other numbers are the sprite's rectangle
    /// in pixels on that page.
    /// </summary>
    private sealed record Placed(string Name, int Page, int X, int Y, int W, int H);

    /// <summary>
    /// Atlases are found on disk, so a new thumbnail atlas is tested without a change here. The
    /// whole suffix is cut off: "dress.atlas.json" becomes "CosmeticsThumbnailRes/dress".
    /// </summary>
    public static TheoryData<string> Atlases()
    {
        var data = new TheoryData<string> { "Doll/doll" };
        foreach (var file in Directory.GetFiles(Path.Combine(Resources, "CosmeticsThumbnailRes"), "*.atlas.json").Order())
            data.Add("CosmeticsThumbnailRes/" + Path.GetFileName(file)[..^".atlas.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Every_sprite_keeps_its_pixels_on_a_page_cut_to_what_it_holds(string atlas)
    {
        var json = Json(atlas + ".atlas.json");
        var folder = Path.GetDirectoryName(Path.Combine(Resources, atlas))!;
        var pages = json.GetProperty("pages").EnumerateArray().Select(p => PngImage.Decode(File.ReadAllBytes(Path.Combine(folder, p.GetProperty("file").GetString()!)))).ToList();
        var sprites = json.GetProperty("sprites").EnumerateArray().Select(s => new Placed(s.GetProperty("name").GetString()!,
            s.GetProperty("page").GetInt32(), s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
            s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())).ToList();
        Assert.NotEmpty(sprites);

        for (var p = 0; p < pages.Count; p++)
        {
            var on = sprites.Where(s => s.Page == p).ToList();
            Assert.True(on.Count > 0, $"{atlas}: page {p} holds nothing");
            // Each sprite lies inside its page, touches no other, and shows something.
            foreach (var s in on)
            {
                Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= pages[p].Width && s.Y + s.H <= pages[p].Height, $"{s.Name} leaves its page");
                // The comparisons are strict, so sprites may share an edge: one at x 0 with width
                // 10 and one at x 10 do not overlap.
                Assert.DoesNotContain(on, o => o != s && o.X < s.X + s.W && s.X < o.X + o.W && o.Y < s.Y + s.H && s.Y < o.Y + o.H);
                Assert.True(Opaque(pages[p], s.X, s.Y, s.W, s.H) > 0, $"{atlas}: {s.Name} is blank on its page");
            }
            // Nothing drawn outside the sprites (a sprite drawn in the wrong place would show up here).
            var inside = on.Sum(s => Opaque(pages[p], s.X, s.Y, s.W, s.H));
            // The sum can stand for the page only because overlap was ruled out above; otherwise
            // shared pixels would count twice.
            Assert.Equal(Opaque(pages[p], 0, 0, pages[p].Width, pages[p].Height), inside);
            // The page ends where its sprites end, give or take the padding.
            Assert.InRange(pages[p].Width - on.Max(s => s.X + s.W), 0, 4);
            // For example, a page 512 high passes if its lowest sprite ends at 508 and fails if it
            // ends at 507.
            Assert.InRange(pages[p].Height - on.Max(s => s.Y + s.H), 0, 4);
        }
    }

    [Fact]
    public void A_doll_skin_lies_on_one_page_so_a_dressed_doll_loads_only_the_pages_of_what_she_wears()
    {
        var json = Json("Doll/doll.atlas.json");
        // The skin is the sprite name up to its last slash, so "basic/head" belongs to "basic"; a
        // name without a slash makes the range throw.
        var pagesBySkin = json.GetProperty("sprites").EnumerateArray()
            .GroupBy(s => s.GetProperty("name").GetString()![..s.GetProperty("name").GetString()!.LastIndexOf('/')])
            .ToDictionary(g => g.Key, g => g.Select(s => s.GetProperty("page").GetInt32()).Distinct().Count());
        Assert.Contains("basic", pagesBySkin.Keys);
        Assert.All(pagesBySkin, kv => Assert.True(kv.Value == 1, $"skin {kv.Key} spreads over {kv.Value} pages"));
    }

    private static long Opaque(PngImage page, int x0, int y0, int w, int h)
    {
        long n = 0;
        var rgba = page.Rgba;
        // Starts at the alpha byte and steps four bytes per pixel: on a page 10 wide, x0 2 and y 1
        // start at (10 + 2) * 4 + 3 = 51, and width 3 reads 51, 55 and 59. The rectangle must lie
        // inside the page, which the caller checks first.
        for (var y = y0; y < y0 + h; y++)
            for (int i = (y * page.Width + x0) * 4 + 3, end = i + w * 4; i < end; i += 4)
                if (rgba[i] > 0) n++;
        return n;
    }
}
