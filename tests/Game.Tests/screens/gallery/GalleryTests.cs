/*
 * Tests the picture gallery against real PNG files on disk and the picture keys listed in the
 * save. Helpers list a key, with or without writing its file, then open the screen and step frames
 * until the pages are built and the thumbnails have their answer. Pages hold four pictures, and
 * those far from the view let their pixels go, so the tests follow page counts, live pictures and
 * the viewer together. Bad or missing files must leave an empty thumbnail and one log line.
 * Leaving the gallery through an ad is covered as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Blushbox.Engine;
using Blushbox.Game.Tests.Ads;
using Blushbox.Game.Tests.TestKit;
using Corvane.AdsMediation;
using Corvane.Utils;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.Game.Tests.Screens.Gallery;

public class GalleryTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    public void Dispose() => _screens.Dispose();

    /// <summary>Writes a capture-sized picture for the character and key and lists it in the save.</summary>
    internal static string AddPicture(int character, int key, Color? colour = null, int width = 504, int height = 540)
    {
        var path = ListPicture(character, key);
        var pixels = new byte[width * height * 4];
        var (r, g, b, a) = (colour ?? Palette.Blush).ToBytes();
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        Png.Save(path, pixels, width, height);
        return path;
    }

    /// <summary>Lists a picture key in the save without writing its file.</summary>
    internal static string ListPicture(int character, int key)
    {
        // The save keys its lists by the character number as text; a character not yet there gets
        // a new list, stored and returned in the same expression.
        var list = User.CharacterPhotosInfo.TryGetValue(character.ToString(), out var l) ? l : User.CharacterPhotosInfo[character.ToString()] = new();
        list.Add(key);
        return User.GetCharacterPhotoPath(character, key);
    }

    private GalleryController Open()
    {
        var gallery = _screens.Open<GalleryController>(GalleryController.GALLERY_SCENE_NAME);
        Loaded(gallery);
        return gallery;
    }

    private static IEnumerable<PictureElement> Elements(GalleryController g) => g.Pages.SelectMany(p => p.Elements);

    /// <summary>Steps frames until every thumbnail has its answer; decoding runs on worker threads, in real time.</summary>
    internal static void Loaded(ScreenHost screens, Func<IEnumerable<PictureElement>> elements)
    {
        // Wall-clock time, as the decoding threads do not follow the host's stepped frames; the
        // limit turns a hang into a failure.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (elements().Any(e => e.Loading))
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "the pictures did not finish loading");
            screens.Step();
            Thread.Sleep(1);
        }
    }

    private void Loaded(GalleryController gallery)
    {
        for (var frames = 0; gallery.Building; frames++)
        {
            Assert.True(frames < 1000, "the pages were not all made");
            _screens.Step();
        }
        Loaded(_screens, () => Elements(gallery));
    }

    /// <summary>Steps frames until the condition holds, in real time: the ads manager polls its network by the wall clock.</summary>
    private bool RealUntil(Func<bool> condition, float seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            _screens.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    private string Counter => _screens.Find<Blushbox.Engine.UI.Label>("Counter/Text").Text;

    [Theory]
    [InlineData(0, new int[0], "1/1")]
    [InlineData(4, new[] { 4 }, "1/1")]
    [InlineData(5, new[] { 4, 1 }, "1/2")]
    [InlineData(9, new[] { 4, 4, 1 }, "1/3")]
    public void Pictures_go_four_to_a_page_in_the_saves_order_with_a_short_last_page(int count, int[] pageSizes, string counter)
    {
        // Two characters, interleaved, so that the save's order (character by character) is not the capture order.
        var expected = new List<string>();
        // Characters 1 and 2 take turns: with five pictures the keys are 100, 102, 104 for 1 and
        // 101, 103 for 2, so the gallery lists 1_100, 1_102, 1_104, 2_101, 2_103.
        for (var i = 0; i < count; i++) AddPicture(1 + i % 2, 100 + i);
        foreach (var (character, keys) in User.CharacterPhotosInfo) expected.AddRange(keys.Select(k => $"{character}_{k}"));

        var gallery = Open();

        Assert.Equal(pageSizes, gallery.Pages.Select(p => p.Elements.Count));
        // No pictures means zero pages, while the counter still reads 1/1.
        Assert.Equal(pageSizes.Length, gallery._totalPage);
        Assert.Equal(expected, Elements(gallery).Select(e => e.Id));
        // Every picture is read; the first page and the next keep their pixels.
        Assert.All(Elements(gallery), e => Assert.True(e.Good, e.Id));
        Assert.All(gallery.Pages.Take(2).SelectMany(p => p.Elements), e => Assert.NotNull(e.Sprite));
        Assert.Equal(counter, Counter);
        Assert.Equal(count == 0, _screens.Find("Pages").Transform.Children.Any(c => c.SceneObject.Name == "Empty" && c.SceneObject.ActiveSelf));
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_negative_picture_key_names_its_id_and_file_with_the_minus_sign_and_loads()
    {
        AddPicture(3, -57);
        var gallery = Open();
        var element = Assert.Single(Elements(gallery));
        Assert.Equal("3_-57", element.Id);
        Assert.Equal("character_3_-57.png", Path.GetFileName(element.FilePath));
        Assert.Equal((504, 540), (element.Sprite!.Texture.Width, element.Sprite.Texture.Height));
    }

    [Fact]
    public void A_missing_file_and_an_empty_path_each_log_their_line_and_keep_an_empty_thumbnail()
    {
        // Only the key is saved, so the path leads nowhere; the good neighbour proves that one bad
        // picture does not stop the next.
        var missing = ListPicture(2, 7);
        AddPicture(2, 8);
        var gallery = Open();
        Assert.Equal(1, _screens.Log.Count(PictureElement.FileNotFound + missing));
        Assert.Null(Elements(gallery).First().Sprite);
        Assert.NotNull(Elements(gallery).Last().Sprite);

        // A character without a picture list has no path at all.
        var element = new SceneObject("Loose").AddComponent<PictureElement>();
        // Character 9 has no list in this save, so Setup logs, gives up at once and is not left
        // loading.
        element.Setup("9_1");
        Assert.Equal(1, _screens.Log.Count(PictureElement.PathNotFound));
        Assert.False(element.Loading);
        Assert.Empty(_screens.Errors);
    }

    /// <summary>
    /// Each row names a kind of damage, the action that puts it at the picture's path and the text
    /// its log line must hold. The folder row makes a directory there, which counts as no file.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BadFiles => new()
    {
        { "text", p => File.WriteAllText(p, "not a picture at all"), "is not a PNG picture" },
        { "truncated", p => { AddPictureBytes(p, out var bytes); File.WriteAllBytes(p, bytes[..(bytes.Length / 2)]); }, "is cut short" },
        { "huge", p => File.WriteAllBytes(p, HugePngHeader(10_000, 10_000)), "is 10000 × 10000, larger than a captured picture" },
        { "folder", p => Directory.CreateDirectory(p), PictureElement.FileNotFound },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_picture_that_cannot_be_shown_keeps_the_empty_thumbnail_with_one_log_line(string kind, Action<string> spoil, string message)
    {
        var bad = ListPicture(1, 1);
        spoil(bad);
        AddPicture(1, 2);
        var gallery = Open();

        // Lines are picked by the bad picture's path, so messages about other things do not
        // disturb the count of one.
        var lines = _screens.Log.Messages.Where(m => m.Message.Contains(bad, StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{kind}: {string.Join(" | ", lines)}");
        Assert.Contains(message, lines[0].Message);
        Assert.Null(Elements(gallery).First().Sprite);
        Assert.NotNull(Elements(gallery).Last().Sprite);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_save_listing_a_thousand_keys_opens_with_every_page()
    {
        // 200 keys for each of characters 1 to 5, plus one real picture, make 1001: 250 full pages
        // and one with a single picture, 251 in all.
        for (var i = 0; i < 1000; i++) ListPicture(1 + i % 5, i);
        AddPicture(1, 5000);
        // The pages are made over several frames; the counter knows the whole total from the start.
        _screens.Open(GalleryController.GALLERY_SCENE_NAME);
        // Stops at the first page instead of using the helper that waits for them all, since the
        // counter has to be read while building goes on.
        Assert.True(_screens.RunUntil(() => _screens.Top is GalleryController { Pages.Count: > 0 }));
        var gallery = (GalleryController)_screens.Top!;
        Assert.True(gallery.Building);
        Assert.Equal("1/251", Counter);
        // Page indices count from 0 and the counter from 1. The page is set back to 0 below, so
        // the finished gallery must read 1/251 again.
        gallery.OnEndPageChange(1);
        Assert.Equal("2/251", Counter);
        gallery.OnEndPageChange(0);
        _screens.Settle();
        Loaded(gallery);
        Assert.Equal(251, gallery._totalPage);
        Assert.Equal("1/251", Counter);
        Assert.Equal(1000, _screens.Log.Count(PictureElement.FileNotFound));
        // The one real picture, far down the list, is read but holds no pixels that far from the view.
        var real = Elements(gallery).Single(e => e.Id == "1_5000");
        // The real picture comes after its character's 200 missing ones, so it stands at least 200
        // / 4 = 50 pages in.
        Assert.True(gallery.Pages.ToList().FindIndex(p => p.Elements.Contains(real)) > 2);
        Assert.True(real.Good);
        // The files near the first page are all missing, so nothing there holds pixels either.
        Assert.Equal(0, PictureElement.LivePictures);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Only_the_page_in_view_draws_and_only_pages_near_it_hold_their_pictures_wherever_the_player_turns()
    {
        for (var i = 0; i < 1000; i++) AddPicture(1, i, width: 8, height: 6);
        var gallery = Open();
        var pages = gallery.Pages;
        Assert.Equal(250, pages.Count);
        Assert.All(Elements(gallery), e => Assert.True(e.Good, e.Id));
        int[] Drawn() => Enumerable.Range(0, pages.Count).Where(i => pages[i].Drawn).ToArray();
        int[] Holding() => Enumerable.Range(0, pages.Count).Where(i => pages[i].Elements.Any(e => e.Sprite != null)).ToArray();
        Assert.Equal([0], Drawn());
        Assert.Equal([0, 1], Holding());
        // Page 0 has no page before it, so two pages of four hold pictures; in the middle of the
        // list it is three pages, 12 pictures.
        Assert.Equal(8, PictureElement.LivePictures);

        // Far away: the pictures there are decoded again, the first pages let theirs go.
        gallery._scroll!.GoToScreen(120, immediate: true);
        _screens.Step();
        Loaded(gallery);
        Assert.Equal([120], Drawn());
        Assert.Equal([119, 120, 121], Holding());
        Assert.Equal(12, PictureElement.LivePictures);

        // While the scroll glides to the next page both pages show; the one left behind keeps its pictures a while.
        gallery.NextPage();
        // Two frames in, the glide is still under way; 1.5 seconds later it has ended and the held
        // pages have moved on by one.
        _screens.Step(2);
        Assert.Equal([120, 121], Drawn());
        _screens.RunFor(1.5f);
        Loaded(gallery);
        Assert.Equal([121], Drawn());
        Assert.Equal([120, 121, 122], Holding());
        Assert.Equal("122/250", Counter);

        // The viewer's arrows step on past the pages that hold pictures, and the gallery turns with them.
        gallery.ShowPicture(pages[121].Elements[3]);
        // Element 3 of page 121 is picture 121 * 4 + 3 = 487. Five steps lead to 492, the first on
        // page 492 / 4 = 123, just past the pages that held pictures, so it has to be decoded
        // anew.
        for (var i = 0; i < 5; i++)
        {
            _screens.Host.TapKey(Keys.Right);
            _screens.Step(2);
        }
        Loaded(gallery);
        _screens.Step();
        var viewer = gallery._galleryDisplay!;
        Assert.Equal("1_492", viewer.Current!.Id);
        Assert.NotNull(viewer.Current.Sprite);
        Assert.Same(viewer.Current.Sprite, viewer._imageDisplay!.Sprite);
        Assert.Equal([123], Drawn());
        Assert.Equal("124/250", Counter);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_tap_opens_the_viewer_with_a_pop_escape_closes_it_then_the_arrows_turn_pages()
    {
        // Six keys in all: the first page has 0 to 3, the second has 4 and 99.
        for (var i = 0; i < 5; i++) AddPicture(1, i);
        ListPicture(1, 99); // no file: its thumbnail stays empty
        var gallery = Open();
        var viewer = gallery._galleryDisplay!;

        _screens.Tap("Picture 1_0");
        Assert.True(viewer.IsOpen);
        Assert.Same(Elements(gallery).First().Sprite, viewer._imageDisplay!.Sprite);
        _screens.RunFor(0.2f);
        var midway = viewer._group!.LocalScale.X;
        // 0.2 seconds into the pop the scale is still moving and may pass 1; after 0.5 in all it
        // must rest at 1.
        Assert.InRange(midway, 0.5f, 1.2f);
        _screens.RunFor(0.3f);
        Assert.Equal(1f, viewer._group.LocalScale.X, 3);

        // In the viewer the arrows go from picture to picture.
        _screens.Host.TapKey(Keys.Right);
        _screens.Step(2);
        Assert.Equal("1_1", viewer.Current!.Id);

        // Back closes just the viewer here: IsOpen drops at once, the object is inactive 0.45
        // seconds later, and the gallery stays on top.
        _screens.PressBack();
        Assert.False(viewer.IsOpen);
        _screens.RunFor(0.45f);
        Assert.False(viewer.SceneObject.ActiveSelf);
        Assert.IsType<GalleryController>(_screens.Top);

        _screens.Host.TapKey(Keys.Right);
        _screens.RunFor(1.5f);
        Assert.Equal("2/2", Counter);

        // The empty thumbnail has no picture to open.
        _screens.Tap("Picture 1_99");
        Assert.False(viewer.SceneObject.ActiveSelf);
        _screens.Host.TapKey(Keys.Left);
        _screens.RunFor(1.5f);
        Assert.Equal("1/2", Counter);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Back_keeps_the_ad_indicator_on_until_the_ad_has_loaded_and_closes_the_gallery_when_the_ad_closes()
    {
        AddPicture(1, 1);
        var gallery = Open();
        // Pictures must be live here, or the zero at the end would not show that closing lets them
        // go.
        Assert.True(PictureElement.LivePictures > 0);
        // The scripted network lives in the open scene, so it comes after the gallery's load.
        ScriptedNetwork.RegisterAs(AdsManager.AdWrapperFinder.MAXAdHelperResourcesPath, n => n.Frames = 30);
        var ads = AdsManager.Instance!;
        ads.Initialize();
        // Switches placement 302 on with no pause between shows, so the first press of back can
        // ask for an ad.
        RemoteConfigAdsPlacement.instance!.configData = new()
        {
            ["302"] = new RemoteConfigAdsPlacementData { placementID = 302, show = true, priority = [5], timeBetweenShow = 0 },
        };
        var overlay = new List<bool>();
        AdsManager.onToggleLoading = overlay.Add;
        var network = (ScriptedNetwork)ads.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.AppLovinMAX)!;
        var indicator = new List<bool>();
        DressroomLoadingCover.ToogleLoadingAd = indicator.Add;

        _screens.PressBack();
        // The network takes 30 frames to load; 10 before the second press and 5 after it keep the
        // checks inside the loading time.
        _screens.Step(10);
        _screens.PressBack(); // a second press while the ad loads asks for nothing more
        _screens.Step(5);
        Assert.True(GalleryController.LoadingAdShown);
        Assert.Same(gallery, _screens.Top);
        Assert.Equal(["request 302"], network.Calls);

        Assert.True(RealUntil(() => network.Calls.Contains("show 302")), string.Join(",", network.Calls) + " " + string.Join(" / ", _screens.Log.Messages.Select(m => m.Message).TakeLast(6)));
        Assert.False(GalleryController.LoadingAdShown);
        // On once and off once: the second press did not switch it on again.
        Assert.Equal([true, false], indicator);
        Assert.Same(gallery, _screens.Top);

        Assert.True(RealUntil(() => _screens.Top is not GalleryController), "the gallery did not close after the ad");
        _screens.Settle();
        Assert.Empty(overlay); // no loading overlay of the ads manager
        Assert.Equal(0, PictureElement.LivePictures);
        Assert.Empty(_screens.Errors);
    }

    private static void AddPictureBytes(string path, out byte[] bytes)
    {
        var pixels = new byte[504 * 540 * 4];
        // Noise from a fixed seed hardly compresses, so half of the encoded file is sure to end
        // within the pixel data.
        new Random(5).NextBytes(pixels);
        bytes = Png.Encode(pixels, 504, 540);
    }

    /// <summary>A well-formed PNG that claims a huge size; its pixel data is a token, as nothing may try to decode it.</summary>
    private static byte[] HugePngHeader(int width, int height)
    {
        using var s = new MemoryStream();
        // The eight bytes that open a PNG, so the file is taken for one and is turned down for its
        // size instead.
        s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel, with alpha. At 10,000 by 10,000 that would be 400,000,000 bytes
        // once decoded, so the size has to be refused first.
        header[8] = 8; header[9] = 6;
        Chunk(s, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner using flushes the compressed bytes before they are read, and leaves the memory
        // stream open for that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true)) z.Write(new byte[1024]);
        Chunk(s, "IDAT", raw.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length is big-endian and covers the data alone, not the type or the checksum: the
        // 13-byte header gives 0, 0, 0, 13.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the checksum is never looked at before the size
    }
}
