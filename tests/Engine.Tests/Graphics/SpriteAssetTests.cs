/*
 * Loads atlases and single sprites from PNG and JSON files written into a temporary folder, and
 * checks how a camera converts between world and screen. The loading test points the static
 * Resources.Root at that folder, runs LoadAll and then restores the root, so LoadAll relies on its
 * caller for both the root and the headless host. The camera test needs no files, only the host's
 * screen size.
 */
using System.Numerics;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

public class SpriteAssetTests
{
    private static void WritePng(string file, int w, int h, (byte, byte, byte, byte) colour)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = colour;
        Png.Save(file, pixels, w, h);
    }

    [Fact]
    public void Atlas_and_sprite_files_load_by_resource_path_with_their_settings()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        var root = Resources.Root;
        Resources.Root = folder.Path;
        // The root is static, so it is restored even when an assertion fails; otherwise later
        // tests would look in a deleted folder.
        try { LoadAll(folder); }
        finally { Resources.Root = root; }
    }

    private static void LoadAll(TempFolder folder)
    {
        Directory.CreateDirectory(folder.File("Thumbs"));
        WritePng(folder.File("Thumbs/page_0.png"), 64, 32, (255, 0, 0, 255));
        // The sprite "outside" would run from x = 60 to 80 on a page 64 wide, and "plain" leaves
        // out pivot and border.
        File.WriteAllText(folder.File("Thumbs/hair.atlas.json"), """
            { "pages": [ { "file": "page_0.png", "width": 64, "height": 32 } ],
              "sprites": [ { "name": "hair_01", "page": 0, "x": 8, "y": 4, "w": 20, "h": 10, "pivotX": 0.5, "pivotY": 0, "border": [1,2,3,4] },
                           { "name": "outside", "page": 0, "x": 60, "y": 0, "w": 20, "h": 10 },
                           { "name": "plain", "page": 0, "x": 0, "y": 0, "w": 64, "h": 32 } ] }
            """);
        // From Thumbs, two steps up lead out of the resource folder.
        File.WriteAllText(folder.File("Thumbs/escape.atlas.json"), """{ "pages": [ { "file": "../../secret.png" } ], "sprites": [] }""");
        File.WriteAllText(folder.File("Thumbs/broken_0.png"), "not a picture");
        // Sprites a and b lie on the unreadable page, c on the good one, so only c may survive.
        File.WriteAllText(folder.File("Thumbs/broken.atlas.json"), """
            { "pages": [ { "file": "broken_0.png" }, { "file": "page_0.png" } ],
              "sprites": [ { "name": "a", "page": 0, "x": 0, "y": 0, "w": 4, "h": 4 },
                           { "name": "b", "page": 0, "x": 4, "y": 0, "w": 4, "h": 4 },
                           { "name": "c", "page": 1, "x": 0, "y": 0, "w": 4, "h": 4 } ] }
            """);
        WritePng(folder.File("Icon.png"), 10, 20, (0, 0, 255, 128));
        File.WriteAllText(folder.File("Icon.sprite.json"), """{"pivotX":0,"pivotY":1,"ppu":50}""");

        var atlas = Resources.Load<SpriteAtlas>("Thumbs/hair")!;
        var hair = atlas.GetSprite("hair_01")!;
        Assert.Equal(new Rect(8, 4, 20, 10), hair.Rect);
        Assert.Equal(new Vector2(0.5f, 0), hair.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), hair.Border);
        // V grows downwards: the first corner is bottom left, at row 4 + 10 = 14, and the second
        // is top right, at row 4.
        Assert.Equal((new Vector2(8 / 64f, 14 / 32f), new Vector2(28 / 64f, 4 / 32f)), hair.Uv);
        Assert.Null(atlas.GetSprite("outside"));
        // No pixels per unit are given in the atlas, so the default of 100 applies.
        Assert.Equal(100f, atlas.GetSprite("plain")!.PixelsPerUnit);
        // A second load of the same path returns the same object.
        Assert.Same(atlas, Resources.Load<SpriteAtlas>("Thumbs/hair"));

        var escaped = Resources.Load<SpriteAtlas>("Thumbs/escape")!;
        Assert.Equal(1, escaped.Pages[0].Width); // refused page: a blank stand-in

        // A page that is no picture costs its own sprites and one message, not one per sprite.
        using (var log = new LogCapture())
        {
            // The capture is opened before loading so that it catches messages written during the
            // load.
            var broken = Resources.Load<SpriteAtlas>("Thumbs/broken")!;
            Assert.Null(broken.GetSprite("a"));
            Assert.NotNull(broken.GetSprite("c"));
            Assert.Equal(["Atlas 'Thumbs/broken': page 'broken_0.png' is missing or not a picture; its 2 sprites are left out"], log.Errors);
            // Sprites dropped with their page are not reported again as lying outside it.
            Assert.Equal(0, log.Count("lies outside"));
        }

        var icon = Resources.Load<Sprite>("Icon")!;
        Assert.Equal(new Vector2(0, 1), icon.Pivot);
        // 10 × 20 pixels at 50 pixels per unit.
        Assert.Equal(new Vector2(0.2f, 0.4f), icon.Size);
        // Blue is still 255 at alpha 128, so GetPixel gives colours that are not premultiplied.
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), ((Texture2D)icon.Texture).GetPixel(0, 0));
        Assert.Null(Resources.Load<Sprite>("Missing"));
    }

    [Fact]
    public void Camera_converts_between_world_and_screen_for_its_target()
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(540, 960);
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(0, 3, -10);
        var cam = o.AddComponent<Camera>(c => c.OrthographicSize = 6.5f);
        var screen = cam.WorldToScreenPoint(new Vector3(2, 4.5f, 0));
        // OrthographicSize is half the view's height, so 13 units fill 960 pixels, about 73.8 a
        // unit. The point lies 2 right of and 1.5 above the camera, which maps to the screen
        // centre (270, 480); screen Y grows upwards.
        Assert.Equal(270 + 2 * 960 / 13f, screen.X, 3);
        Assert.Equal(480 + 1.5f * 960 / 13f, screen.Y, 3);
        // Z holds the depth from the camera, here from -10 to 0, and goes back into
        // ScreenToWorldPoint with X and Y.
        Assert.Equal(10f, screen.Z);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(2f, back.X, 4);
        Assert.Equal(4.5f, back.Y, 4);

        cam.TargetTexture = new RenderTexture(504, 540);
        // A target texture replaces the screen as the pixel space: the camera's centre is now half
        // of 504 × 540.
        Assert.Equal(new Vector3(252, 270, 10), cam.WorldToScreenPoint(new Vector3(0, 3, 0)));
    }
}
