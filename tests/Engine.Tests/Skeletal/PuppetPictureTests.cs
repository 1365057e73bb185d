using System.Numerics;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.Tests.Graphics;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Skeletal;

/// <summary>A puppet drawn from a picture of her own sprites looks exactly as drawn from her atlas pages, in one call.</summary>
[Collection(GpuCollection.Name)]
public sealed class PuppetPictureTests : IDisposable
{
    private readonly GpuDevice _gpu;
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly string _root = Resources.Root;
    private Camera _camera = null!;

    public PuppetPictureTests(GpuDevice gpu)
    {
        _gpu = gpu;
        Gpu.Device = gpu.Device;
        Resources.Root = _folder.Path;
        WriteContent();
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>(c => { c.OrthographicSize = 1.6f; c.BackgroundColor = Color.Hex("#FFF4E6"); });
    }

    public void Dispose()
    {
        PuppetRig.ComposeSprites = true;
        _host.Dispose();
        Resources.Root = _root;
        Gpu.Device = null;
        _folder.Dispose();
        _log.Dispose();
    }

    // Noise, so a sprite copied from the wrong place or a ring of wrong neighbours shows in the filtered edges.
    private static byte[] Noise(int w, int h, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        random.NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = (byte)(pixels[i] < 60 ? 0 : pixels[i] < 120 ? pixels[i] : 255);
        return pixels;
    }

    // Two pages; the slots alternate between them. Sprites touch each other and the pages' edges.
    private void WriteContent()
    {
        Png.Save(_folder.File("Doll/tiny_0.png"), Noise(120, 90, 1), 120, 90);
        Png.Save(_folder.File("Doll/tiny_1.png"), Noise(70, 110, 2), 70, 110);
        File.WriteAllText(_folder.File("Doll/tiny.atlas.json"), """
        { "pages": [ { "file": "tiny_0.png", "width": 120, "height": 90 }, { "file": "tiny_1.png", "width": 70, "height": 110 } ],
          "sprites": [
            { "name": "a/body", "page": 0, "x": 0, "y": 0, "w": 60, "h": 90 },
            { "name": "a/arm", "page": 0, "x": 60, "y": 0, "w": 60, "h": 40 },
            { "name": "a/closed", "page": 0, "x": 60, "y": 40, "w": 30, "h": 30 },
            { "name": "b/skirt", "page": 1, "x": 0, "y": 0, "w": 70, "h": 50 },
            { "name": "b/hat", "page": 1, "x": 5, "y": 50, "w": 40, "h": 60 },
            { "name": "a/dot", "page": 0, "x": 60, "y": 30, "w": 60, "h": 60 },
            { "name": "a/band", "page": 0, "x": 0, "y": 40, "w": 100, "h": 45 } ] }
        """);
        File.WriteAllText(_folder.File("Doll/tiny.skeleton.json"), """
        { "name": "tiny", "pixelsPerUnit": 100, "atlases": [ "Doll/tiny" ],
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 0.3, "rotation": 23, "scaleX": 1.37 } ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "body" },
            { "name": "skirt", "bone": "root", "attachment": "skirt" },
            { "name": "arm", "bone": "arm", "attachment": "arm" },
            { "name": "hat", "bone": "root", "attachment": "hat" },
            { "name": "eyes", "bone": "root", "attachment": "eyes" } ],
          "skins": [ { "name": "basic", "attachments": {
            "body": { "body": { "region": "a/body", "scaleX": 2.3, "scaleY": 1.7 } },
            "skirt": { "skirt": { "region": "b/skirt", "y": -30, "rotation": -11, "scaleX": 1.9 } },
            "arm": { "arm": { "region": "a/arm", "x": 20, "y": 10 } },
            "hat": { "hat": { "region": "b/hat", "y": 80, "scaleX": 0.73, "scaleY": 0.81 } },
            "eyes": { "eyes": { "region": "a/closed", "y": 50 }, "open": { "region": "b/hat", "y": 50, "scaleX": 0.5 } } } },
            { "name": "plain", "attachments": {
            "body": { "body": { "region": "a/body" } },
            "skirt": { "skirt": { "region": "b/skirt", "y": -30 } },
            "hat": { "hat": { "region": "b/hat", "x": 20, "y": 40 } },
            "eyes": { "eyes": { "region": "a/closed", "x": -15, "y": 50 }, "open": { "region": "b/hat", "y": 50 }, "wink": { "region": "a/dot", "x": -15, "y": 50 }, "band": { "region": "a/band", "y": 45 } } } } ] }
        """);
    }

    // Scaled, rotated and off the pixel grid; or plain: every texel on a pixel.
    private WorldPuppet Make(bool plain)
    {
        var o = new SceneObject("Tiny");
        if (!plain) o.Transform.Position = new Vector3(0.013f, -0.021f, 0);
        _camera.OrthographicSize = plain ? 0.8f : 1.6f;
        var puppet = o.AddComponent<WorldPuppet>(p =>
        {
            p.Rig.SkeletonPath = "Doll/tiny";
            p.Rig.InitialSkin = plain ? "plain" : "";
        });
        _host.Step();
        Assert.NotNull(puppet.Skeleton);
        return puppet;
    }

    /// <summary>The camera's picture now, and the draw calls it took.</summary>
    private (byte[] Pixels, int Calls) Shot()
    {
        var calls = 0;
        DrawBatch.Recorder = (_, _, _) => calls++;
        try
        {
            using var picture = SceneRenderer.Capture(_camera, 160, 160)!;
            return (picture.Pixels, calls);
        }
        finally { DrawBatch.Recorder = null; }
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_puppets_own_picture_draws_as_her_pages_did_in_one_call_and_goes_with_her(bool plain)
    {
        PuppetRig.ComposeSprites = false;
        var paged = Make(plain);
        var (fromPages, pagedCalls) = Shot();
        paged.Skeleton!.FindSlot("eyes")!.SetAttachment("open");
        var (openFromPages, _) = Shot();
        SceneObject.Destroy(paged.SceneObject);
        _host.Step();

        PuppetRig.ComposeSprites = true;
        var texturesBefore = Texture2D.LiveCount;
        var puppet = Make(plain);
        var (composed, calls) = Shot();
        Assert.True(pagedCalls >= 3, $"{pagedCalls} calls from the pages"); // the slots alternate between the two pages
        Assert.Equal(1, calls);
        SameDrawing(fromPages, composed, plain);
        var picture = Assert.Single(puppet.Rig.Textures!.Pictures);
        Assert.False(picture.HasCpuPixels);          // handed to the device

        // A sprite her picture lacks is added, and she is whole again in one call.
        puppet.Skeleton!.FindSlot("eyes")!.SetAttachment("open");
        var (open, openCalls) = Shot();
        SameDrawing(openFromPages, open, plain);
        Assert.Equal(1, openCalls);
        SameTexels(puppet);

        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
        Assert.Null(puppet.Rig.Textures);
        Assert.Equal(texturesBefore, Texture2D.LiveCount);
        Assert.Empty(_log.Errors);
    }

    [DisplayFact]
    public void Sprites_added_later_go_beside_her_picture_and_it_is_never_made_again_while_she_is_shown()
    {
        PuppetRig.ComposeSprites = false;
        var paged = Make(plain: true);
        paged.Skeleton!.FindSlot("eyes")!.SetAttachment("wink");
        var (winkFromPages, _) = Shot();
        paged.Skeleton!.FindSlot("eyes")!.SetAttachment("band");
        var (bandFromPages, _) = Shot();
        SceneObject.Destroy(paged.SceneObject);
        _host.Step();

        PuppetRig.ComposeSprites = true;
        var puppet = Make(plain: true);
        Shot();
        var textures = puppet.Rig.Textures!;
        var first = Assert.Single(textures.Pictures);
        Assert.True(puppet.Rig.Atlas!.TryGetRegion("a/dot", out var dot));
        Assert.False(textures.TryMap(dot, out _));     // not worn, so not copied yet

        // No room for it in a picture cut to what it holds: a second one beside it, with room to spare; the
        // first is kept as it is, so the device holds nothing twice.
        var onDevice = Texture2D.DeviceBytes;
        puppet.Skeleton!.FindSlot("eyes")!.SetAttachment("wink");
        var (wink, winkCalls) = Shot();
        Assert.Equal(2, textures.Pictures.Count);
        Assert.Same(first, textures.Pictures[0]);
        var second = textures.Pictures[1];
        Assert.True(second.Height > dot.Rect.Height + 2);
        Assert.Equal(onDevice + 4L * second.Width * second.Height, Texture2D.DeviceBytes);
        Assert.InRange(winkCalls, 1, 3);
        Assert.Equal(winkFromPages, wink);

        // Whatever the next needs, she is drawn as from her pages and every sprite is where its copy says.
        puppet.Skeleton!.FindSlot("eyes")!.SetAttachment("band");
        var (band, _) = Shot();
        Assert.Equal(bandFromPages, band);
        Assert.InRange(textures.Pictures.Count, 1, 3);
        SameTexels(puppet);

        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
        Assert.Empty(_log.Errors);
    }

    [DisplayFact]
    public void A_picture_beside_hers_that_nobody_shows_any_more_goes_when_a_puppet_goes()
    {
        var puppet = Make(plain: true);
        var (plain, _) = Shot();
        var onDevice = Texture2D.DeviceBytes;
        puppet.Skeleton!.FindSlot("eyes")!.SetAttachment("wink");
        Shot();
        var textures = puppet.Rig.Textures!;
        Assert.Equal(2, textures.Pictures.Count);
        var beside = textures.Pictures[1];
        puppet.Skeleton!.FindSlot("eyes")!.SetAttachment("eyes");
        Assert.Equal(plain, Shot().Pixels);

        // Another puppet comes and goes: the picture only the wink was in goes with her, the first stays as it is.
        var other = Make(plain: true);
        SceneObject.Destroy(other.SceneObject);
        _host.Step();
        var (after, calls) = Shot();
        Assert.DoesNotContain(beside, textures.Pictures);
        Assert.Single(textures.Pictures);
        Assert.Equal(onDevice, Texture2D.DeviceBytes);
        Assert.Equal(plain, after);
        Assert.Equal(1, calls);

        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Texel on pixel the two drawings are the same bytes. Scaled and rotated, the rasteriser's own rounding of
    /// coordinates in a picture of another size may move a filter weight by a step at a few pixels.
    /// </summary>
    private static void SameDrawing(byte[] expected, byte[] actual, bool exact)
    {
        if (exact)
        {
            Assert.Equal(expected, actual);
            return;
        }
        Assert.Equal(expected.Length, actual.Length);
        var off = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            var d = Math.Abs(expected[i] - actual[i]);
            Assert.True(d <= 2, $"byte {i}: {expected[i]} against {actual[i]}");
            if (d > 0) off++;
        }
        Assert.True(off < expected.Length / 1000, $"{off} bytes differ");
    }

    /// <summary>Every sprite and the ring around it is in her picture as on its page, premultiplied, byte for byte.</summary>
    private void SameTexels(WorldPuppet puppet)
    {
        var textures = puppet.Rig.Textures!;
        foreach (var (file, seed, w, h) in new[] { ("tiny_0.png", 1, 120, 90), ("tiny_1.png", 2, 70, 110) })
        {
            var page = Noise(w, h, seed);
            Texture2D.PremultiplyInPlace(page);
            var sprites = new[] { "a/body", "a/arm", "a/closed", "b/skirt", "b/hat", "a/dot", "a/band" }
                .Select(n => puppet.Rig.Atlas!.TryGetRegion(n, out var s) ? s : null!).Where(s => s.Texture.Name == file).ToList();
            Assert.NotEmpty(sprites);
            foreach (var sprite in sprites)
            {
                if (!textures.TryMap(sprite, out var copy)) continue;
                var picture = copy.Texture.GetGpuTexture(_gpu.Device)!;
                var copied = new byte[picture.Width * picture.Height * 4];
                picture.GetData(copied);
                for (var y = (int)sprite.Rect.Y - 1; y <= sprite.Rect.Y + sprite.Rect.Height; y++)
                    for (var x = (int)sprite.Rect.X - 1; x <= sprite.Rect.X + sprite.Rect.Width; x++)
                    {
                        int px = Math.Clamp(x, 0, w - 1), py = Math.Clamp(y, 0, h - 1);
                        int cx = x - (int)sprite.Rect.X + (int)copy.Rect.X, cy = y - (int)sprite.Rect.Y + (int)copy.Rect.Y;
                        for (var c = 0; c < 4; c++)
                            Assert.True(page[(py * w + px) * 4 + c] == copied[(cy * picture.Width + cx) * 4 + c], $"{sprite.Name} at {x},{y}");
                    }
            }
        }
    }

    [DisplayFact]
    public void Frames_drawn_while_her_picture_is_made_leave_her_out_whole_until_it_is_there()
    {
        var puppet = Make(plain: false);
        var target = new RenderTexture(160, 160);
        var renderer = SceneRenderer.Shared!;
        renderer.FrameTarget = target;
        try
        {
            // Until the worker is done she is not drawn at all; then whole, in one call.
            int frames = 0, calls;
            do
            {
                renderer.Draw(_gpu.Device, 160, 160);
                calls = renderer.LastDrawCalls;
                _host.Step();
                Thread.Sleep(2);
            } while (calls == 0 && frames++ < 500);
            Assert.Equal(1, calls);
            Assert.Single(puppet.Rig.Textures!.Pictures);
            var firstShown = target.ReadPixels();
            renderer.FrameTarget = null;
            Assert.Equal(Shot().Pixels, firstShown);
        }
        finally
        {
            renderer.FrameTarget = null;
            target.Dispose();
        }
        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
    }

    [DisplayFact]
    public void A_puppet_whose_first_picture_is_awaited_is_drawn_whole_in_her_first_frame()
    {
        var puppet = Make(plain: false);
        // Dressed and posed as she will be drawn: her picture is started now and her first draw waits for it,
        // here for a copy held back until well after the draw began.
        PuppetTextures.CopyGate.Wait();
        var release = Task.Delay(300).ContinueWith(_ => PuppetTextures.CopyGate.Release());
        puppet.PrepareFirstPicture(awaitInFirstDraw: true);
        var target = new RenderTexture(160, 160);
        var renderer = SceneRenderer.Shared!;
        renderer.FrameTarget = target;
        try
        {
            renderer.Draw(_gpu.Device, 160, 160);
            Assert.Equal(1, renderer.LastDrawCalls);
            Assert.Single(puppet.Rig.Textures!.Pictures);
            Assert.False(puppet.Rig.Textures.Pending);
            var first = target.ReadPixels();
            renderer.FrameTarget = null;
            Assert.Equal(Shot().Pixels, first);
        }
        finally
        {
            renderer.FrameTarget = null;
            target.Dispose();
        }
        release.Wait();
        // Only her first frame waits: a later copy is taken in over frames as before.
        Assert.False(puppet.Rig.FirstPictureAwaited);
        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
    }

    /// <summary>Hands out a new sprite object on every lookup, as a source made in code might.</summary>
    private sealed class FreshSprites(IRegionSource atlas) : IRegionSource
    {
        public bool TryGetRegion(string name, out Sprite sprite)
        {
            if (!atlas.TryGetRegion(name, out var s)) { sprite = null!; return false; }
            sprite = new Sprite(s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit, s.Border, s.Name);
            return true;
        }
    }

    [DisplayFact]
    public void A_puppet_whose_sprites_are_new_every_frame_is_still_drawn_from_her_pages()
    {
        var puppet = Make(plain: false);
        puppet.Rig.Atlas = new FreshSprites(puppet.Rig.Atlas!);
        var target = new RenderTexture(160, 160);
        var renderer = SceneRenderer.Shared!;
        renderer.FrameTarget = target;
        try
        {
            var frames = 0;
            do
            {
                renderer.Draw(_gpu.Device, 160, 160);
                _host.Step();
                Thread.Sleep(2);
            } while (renderer.LastDrawCalls == 0 && frames++ < 500);
            Assert.True(renderer.LastDrawCalls >= 3, $"{renderer.LastDrawCalls} calls after {frames} frames");
            Assert.Null(puppet.Rig.Textures);
        }
        finally
        {
            renderer.FrameTarget = null;
            target.Dispose();
        }
        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
    }
}
