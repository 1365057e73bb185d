/*
 * Checks the PNG sprites of the screens against one table of paths and sizes, in both directions:
 * each listed sprite must decode at its size, and each PNG built into the screen folders must be
 * listed. Sprites with a settings file get further checks on their nine-slice borders or pivots.
 * The brush stamp and the face care layers are sampled at chosen pixels for shape and position.
 * Pixel rows count from the top, while pivots and doll coordinates count upwards, so several tests
 * flip y before reading a pixel.
 */
using System.Text.Json;
using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

/// <summary>The screen art: every sprite the screens load by path, decoded as the game would see it.</summary>
public class ScreenArtContentTests
{
    /// <summary>
    /// Searched with their subfolders for unlisted sprites. Art in a folder that is not named here
    /// escapes that check.
    /// </summary>
    private static readonly string[] Folders = ["UI", "FaceCare", "Makeup", "Loading", "Screens", "Daily", "Spin", "Ads"];

    /// <summary>Resource path, width and height at the 1080 × 1920 reference layout.</summary>
    public static readonly TheoryData<string, int, int> Sprites = new()
    {
        { "UI/Buttons/btn_rose", 320, 170 }, { "UI/Buttons/btn_lilac", 320, 170 }, { "UI/Buttons/btn_mint", 320, 170 }, { "UI/Buttons/btn_disabled", 320, 170 },
        { "UI/Buttons/btn_round_rose", 160, 170 }, { "UI/Buttons/btn_round_lilac", 160, 170 }, { "UI/Buttons/btn_round_mint", 160, 170 },
        { "UI/Icons/ic_settings", 96, 96 }, { "UI/Icons/ic_gallery", 96, 96 }, { "UI/Icons/ic_daily", 96, 96 }, { "UI/Icons/ic_play", 96, 96 }, { "UI/Icons/ic_next", 96, 96 },
        { "UI/Icons/ic_previous", 96, 96 }, { "UI/Icons/ic_back", 96, 96 }, { "UI/Icons/ic_close", 96, 96 }, { "UI/Icons/ic_heart", 96, 96 }, { "UI/Icons/ic_capture", 96, 96 },
        { "UI/Icons/ic_music", 96, 96 }, { "UI/Icons/ic_sound", 96, 96 }, { "UI/Icons/ic_vibration", 96, 96 }, { "UI/Icons/ic_lock", 96, 96 }, { "UI/Icons/ic_tick", 96, 96 },
        { "UI/Icons/ic_star", 96, 96 }, { "UI/Icons/ic_ad", 96, 96 }, { "UI/Icons/ic_home", 96, 96 }, { "UI/Icons/badge", 60, 60 },
        { "UI/Panels/panel", 220, 220 }, { "UI/Panels/panel_inner", 140, 140 }, { "UI/Panels/header", 360, 150 }, { "UI/Panels/cell", 180, 180 }, { "UI/Panels/cell_selected", 180, 180 },
        { "UI/Panels/tab", 200, 140 }, { "UI/Panels/tab_selected", 200, 140 }, { "UI/Panels/toast", 400, 130 }, { "UI/Panels/dim", 16, 16 },
        { "UI/Settings/panel", 880, 1040 }, { "UI/Settings/toggle_on", 220, 120 }, { "UI/Settings/toggle_off", 220, 120 },
        { "UI/Progress/bar_bg", 880, 72 }, { "UI/Progress/bar_fill", 860, 52 }, { "UI/Progress/node", 128, 128 }, { "UI/Progress/node_highlight", 168, 168 },
        { "UI/Progress/step_clean", 100, 100 }, { "UI/Progress/step_pimples", 100, 100 }, { "UI/Progress/step_massage", 100, 100 }, { "UI/Progress/step_cleanser", 100, 100 },
        { "UI/Progress/step_makeup", 100, 100 }, { "UI/Progress/step_dress", 100, 100 }, { "UI/Progress/step_done", 100, 100 }, { "UI/Progress/step_inactive", 100, 100 },
        { "UI/Effects/confetti_01", 48, 48 }, { "UI/Effects/confetti_02", 48, 48 }, { "UI/Effects/confetti_03", 48, 48 }, { "UI/Effects/confetti_04", 48, 48 },
        { "UI/Effects/confetti_05", 48, 48 }, { "UI/Effects/confetti_06", 48, 48 }, { "UI/Effects/sparkle", 72, 72 },
        { "UI/Effects/emoji_01", 96, 96 }, { "UI/Effects/emoji_02", 96, 96 }, { "UI/Effects/emoji_03", 96, 96 }, { "UI/Effects/emoji_04", 96, 96 },
        { "UI/Cells/empty_thumbnail", 160, 160 },
        { "FaceCare/dirt", 640, 720 }, { "FaceCare/messy_hair", 640, 720 }, { "FaceCare/face_mask", 640, 720 }, { "Makeup/blush_surface", 640, 720 },
        { "FaceCare/pimple", 60, 60 }, { "FaceCare/pimple_circle", 150, 150 }, { "FaceCare/pimple_burst", 200, 200 }, { "FaceCare/needle", 110, 330 },
        { "FaceCare/sponge", 250, 180 }, { "FaceCare/cleanser", 180, 370 }, { "FaceCare/cream_dab", 170, 140 }, { "FaceCare/marker_circle", 150, 150 },
        { "FaceCare/cream_01", 220, 140 }, { "FaceCare/cream_02", 220, 140 }, { "FaceCare/cream_03", 220, 140 }, { "FaceCare/hand_l", 230, 280 }, { "FaceCare/hand_r", 230, 280 },
        { "FaceCare/hint_hand", 180, 220 }, { "FaceCare/bar_frame", 160, 56 }, { "FaceCare/bar_fill", 140, 36 }, { "Makeup/brush", 130, 410 }, { "Makeup/brush_stamp", 512, 512 },
        { "Loading/cover_01", 1080, 1920 }, { "Loading/cover_02", 1080, 1920 }, { "Loading/cover_03", 1080, 1920 }, { "Loading/bar_bg", 760, 72 }, { "Loading/bar_fill", 740, 52 },
        { "Loading/spinner", 180, 180 }, { "Screens/background", 1080, 1920 }, { "Screens/policy", 640, 520 }, { "Screens/no_internet", 640, 520 },
        { "Daily/cell", 240, 300 }, { "Daily/cell_ready", 240, 300 }, { "Daily/cell_lock", 240, 300 }, { "Daily/own_stamp", 140, 140 }, { "Daily/gift", 160, 160 },
        { "Daily/reward_01", 160, 160 }, { "Daily/reward_02", 160, 160 }, { "Daily/reward_03", 160, 160 }, { "Daily/reward_04", 160, 160 },
        { "Daily/reward_05", 160, 160 }, { "Daily/reward_06", 160, 160 }, { "Daily/reward_07", 160, 160 },
        { "Spin/wheel", 880, 880 }, { "Spin/frame", 1000, 1000 }, { "Spin/pointer", 130, 180 }, { "Spin/hub", 220, 220 },
        { "Ads/banner_01", 1080, 170 }, { "Ads/interstitial_01", 1080, 1920 }, { "Ads/rewarded_01", 1080, 1920 }, { "Ads/app_open_01", 1080, 1920 },
    };

    /// <summary>
    /// A missing file throws, which is how a listed sprite that was not built fails its test.
    /// </summary>
    private static PngImage Load(string path) => PngImage.Decode(File.ReadAllBytes(Path.Combine(Resources, path + ".png")));

    /// <summary>
    /// The settings file is optional: null means that the sprite has none, and callers must handle
    /// that.
    /// </summary>
    private static JsonElement? SpriteSettings(string path)
    {
        var file = Path.Combine(Resources, path + ".sprite.json");
        return File.Exists(file) ? JsonDocument.Parse(File.ReadAllText(file)).RootElement : null;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Sprite_resolves_and_decodes_at_its_size(string path, int width, int height)
    {
        var image = Load(path);
        // The size is checked before the loops below, which use the expected width and height as
        // their bounds.
        Assert.Equal((width, height), (image.Width, image.Height));
        // Something is drawn: not a blank sheet.
        var visible = 0;
        // Every fourth pixel each way is enough to find a drawing: 576 samples for a 96 × 96 icon.
        // Marks that fall wholly between the samples are not seen.
        for (var y = 0; y < height; y += 4)
            for (var x = 0; x < width; x += 4)
                if (image[x, y].A > 0) visible++;
        Assert.True(visible > 0, $"{path} is empty");
    }

    [Fact]
    public void Every_built_screen_sprite_is_listed()
    {
        // The other direction from the size test, which starts from the list and so cannot notice
        // a file that is missing from it.
        var listed = Sprites.Select(row => (string)row[0]).ToHashSet();
        var built = Folders.SelectMany(f => Directory.GetFiles(Path.Combine(Resources, f), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(Resources, f)[..^4].Replace('\\', '/'));
        // Built paths have lost ".png" and use forward slashes, as in "UI/Icons/badge", to match
        // the list on any platform. Comparing with an empty array makes a failure print the
        // unlisted paths.
        Assert.Equal([], built.Where(p => !listed.Contains(p)).ToArray());
    }

    /// <summary>The listed sprites whose settings give a nine-slice border, with that border (left, bottom, right, top).</summary>
    public static TheoryData<string, int, int, int[]> SlicedSprites()
    {
        // Reads the settings files while the theory's data is gathered, so the built content must
        // be in place before any of its cases run.
        var data = new TheoryData<string, int, int, int[]>();
        foreach (var row in Sprites)
        {
            var path = (string)row[0];
            // Without a settings file the result is null, which is not true, so the sprite is
            // skipped just like one whose settings have no border.
            if (SpriteSettings(path)?.TryGetProperty("border", out var b) == true)
                data.Add(path, (int)row[1], (int)row[2], b.EnumerateArray().Select(e => e.GetInt32()).ToArray());
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SlicedSprites))]
    public void Nine_slice_centres_stretch_without_showing_it(string path, int width, int height, int[] border)
    {
        Assert.Equal(4, border.Length);
        // The border is stored as left, bottom, right, top. In pixel rows, which run downwards,
        // the centre therefore starts at top and ends before height - bottom.
        int left = border[0], bottom = border[1], right = border[2], top = border[3];
        // The strict comparison leaves a centre of at least one pixel each way, so the middle
        // column and row used below lie inside it.
        Assert.True(left + right < width && top + bottom < height, path);
        var image = Load(path);
        // Stretching repeats the middle: across it, every row (and, when tall enough, every column) must not change.
        int midX = (left + width - right) / 2, midY = (top + height - bottom) / 2;
        // A width of 320 with borders of 60 left and 40 right has its centre in columns 60 to 279
        // and compares them with column 170. The rows of the top and bottom borders are included,
        // because those strips stretch sideways too.
        for (var y = 0; y < height; y++)
            for (var x = left; x < width - right; x++)
                AssertClose(image[midX, y], image[x, y], $"{path} row {y} at x {x}");
        // A centre lower than 40 pixels is not checked downwards: a height of 130 with borders of
        // 50 and 50 leaves 30 and is skipped. When it is checked, the side borders are included,
        // because they stretch vertically.
        if (height - top - bottom >= 40)
            for (var x = 0; x < width; x++)
                for (var y = top; y < height - bottom; y++)
                    AssertClose(image[x, midY], image[x, y], $"{path} column {x} at y {y}");
    }

    /// <summary>
    /// The flag says whether the drawing must end at the pivot; with false, only the presence of
    /// solid pixels around the pivot is tested.
    /// </summary>
    [Theory]
    [InlineData("FaceCare/needle", true)]
    [InlineData("FaceCare/cleanser", true)]
    [InlineData("Makeup/brush", true)]
    [InlineData("FaceCare/hint_hand", false)] // a pointing hand: the hand itself lies beyond its fingertip
    [InlineData("Spin/pointer", true)]
    public void A_tool_pivot_sits_on_its_tip(string path, bool tipEndsTheDrawing)
    {
        var settings = SpriteSettings(path);
        Assert.NotNull(settings);
        var image = Load(path);
        // A pivot is a fraction of the sprite's size. On a sprite 330 pixels high, a pivotY of 0
        // gives row 329, the lowest, and 0.5 gives row 164.
        var px = (int)(settings.Value.GetProperty("pivotX").GetSingle() * image.Width);
        // Pivots count from the bottom; pixels from the top.
        var py = image.Height - 1 - (int)(settings.Value.GetProperty("pivotY").GetSingle() * image.Height);
        // A square of 13 × 13 pixels around the pivot, clipped to the image because a pivot may
        // lie on its edge.
        var near = Enumerable.Range(-6, 13).SelectMany(dy => Enumerable.Range(-6, 13).Select(dx => (px + dx, py + dy)))
            .Where(p => p.Item1 >= 0 && p.Item2 >= 0 && p.Item1 < image.Width && p.Item2 < image.Height);
        // One nearly solid pixel in the square is enough. The check after it starts ten rows below
        // the pivot, which leaves room for the tip's own outline, and tolerates faint alpha below
        // 40.
        Assert.Contains(near, p => image[p.Item1, p.Item2].A > 200);
        // ...and at the very end of the drawing: nothing lies beyond the tip.
        if (tipEndsTheDrawing)
            for (var y = py + 10; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    Assert.True(image[x, y].A < 40, $"{path}: drawing continues past the tip at row {y}");
    }

    [Fact]
    public void Brush_stamp_is_white_with_a_soft_round_falloff()
    {
        var stamp = Load("Makeup/brush_stamp");
        var c = stamp.Width / 2;
        Assert.True(stamp[c, c].A > 240);
        // The corner and the middle of the top edge must be fully clear, or the sheet's square
        // border would show in each dab.
        Assert.Equal(0, stamp[0, 0].A);
        Assert.Equal(0, stamp[c, 0].A);
        // Above any possible alpha, so the sample at the centre passes the first comparison.
        var previous = 256;
        // Walks from the centre towards the right edge in steps of 8 pixels. Alpha may stay level
        // but must not rise, which rules out rings.
        for (var r = 0; r < c; r += 8)
        {
            var p = stamp[c + r, c];
            Assert.True(p.A <= previous, $"alpha rises at radius {r}");
            // Nearly clear pixels are exempt, since their colour hardly shows.
            if (p.A > 8) Assert.True(p.R > 245 && p.G > 245 && p.B > 245, $"not white at radius {r}");
            previous = p.A;
        }
        // Round: the same alpha at equal distance along a diagonal and an axis.
        var d = (int)(c * 0.5 / Math.Sqrt(2));
        // For a centre of 256, d is 90, so the diagonal sample lies about 127.3 pixels out,
        // against 128 on the axis. The tolerance of 6 covers that rounding.
        Assert.InRange(stamp[c + d, c + d].A - stamp[c + c / 2, c].A, -6, 6);
        // Soft: half-way out, neither solid nor gone.
        Assert.InRange(stamp[c + c / 2, c].A, 60, 230);
    }

    [Fact]
    public void Face_layers_share_one_frame_and_lie_on_the_face()
    {
        // The order matters: the checks below pick layers by index, and the hair comes last so
        // that Take(3) leaves it out.
        string[] layers = ["FaceCare/dirt", "FaceCare/face_mask", "Makeup/blush_surface", "FaceCare/messy_hair"];
        var images = layers.Select(Load).ToList();
        // One shared size is what allows a single mapping from doll coordinates to pixels for all
        // the layers.
        Assert.Single(images.Select(i => (i.Width, i.Height)).Distinct());
        // Frame x −320…320, y 900 at the top: the cheeks are at doll (±150, 370), the eyes at (±100, 450).
        static (int X, int Y) At(float x, float y) => ((int)(x + 320), (int)(900 - y));
        // The mapping moves x by 320 and flips y from 900: doll (-150, 370) becomes pixel (170,
        // 530), and the bottom row of a 720-pixel layer lies near y 180.
        var blush = images[2];
        foreach (var side in new[] { -1, 1 })
        {
            var cheek = At(side * 150, 370);
            Assert.True(blush[cheek.X, cheek.Y].A > 150, "no blush on the cheek");
            var eye = At(side * 100, 456);
            // The sample is pixel (220, 444) or (420, 444), and its alpha must be exactly 0, so
            // even a faint film over the eye fails.
            Assert.Equal(0, images[1][eye.X, eye.Y].A); // the mask leaves the eyes free
        }
        var forehead = At(0, 640);
        // The forehead is pixel (320, 260). The mask must be nearly solid there, while the dirt
        // need only leave a trace.
        Assert.True(images[1][forehead.X, forehead.Y].A > 200, "the mask misses the forehead");
        Assert.True(images[0][forehead.X, forehead.Y].A > 0, "no dirt on the forehead");
        var corner = At(-318, 182);
        // The corner is pixel (2, 718), at the lower left. A layer with any alpha there would show
        // the edge of its frame beside the face.
        Assert.All(images.Take(3), i => Assert.Equal(0, i[corner.X, corner.Y].A));
    }

    /// <summary>
    /// Compares two pixels channel by channel and fails if the largest difference exceeds 12. Pure
    /// red and pure blue pass at alpha 4, where they differ by only 4 once premultiplied, and fail
    /// at alpha 255.
    /// </summary>
    private static void AssertClose((byte R, byte G, byte B, byte A) expected, (byte R, byte G, byte B, byte A) actual, string where)
    {
        // Compared as drawn (premultiplied): the colour of an almost clear pixel does not show.
        static int[] Drawn((byte R, byte G, byte B, byte A) p) => [p.R * p.A / 255, p.G * p.A / 255, p.B * p.A / 255, p.A];
        // Alpha is compared as the fourth value, so pixels of equal drawn colour but different
        // opacity are still told apart.
        var diff = Drawn(expected).Zip(Drawn(actual), (e, a) => Math.Abs(e - a)).Max();
        Assert.True(diff <= 12, $"{where}: {actual} differs from {expected}");
    }
}
