/*
 * Builds a fixed scene of world sprites and nested UI elements for the two timed methods inherited
 * from SceneFrameBench. Setup creates the host and timer through Start, registers a scene
 * callback, loads it, lets it settle and then records its quads. The engine's benchmark steps and
 * draws the live scene, while the baseline replays the recorded quads. Both therefore depend on
 * Setup having finished in that order.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.UI;
using EngineColor = Blushbox.Engine.Color;
using EngineRect = Blushbox.Engine.Rect;

namespace Blushbox.Bench;

/// <summary>
/// One 1080 × 1920 frame shaped like the makeover room: 150 world sprites from two atlas pages and a canvas of
/// 300 UI elements (panels, cells with thumbnails, labels), stepped and drawn into a frame-sized target and read back, beside a bare SpriteBatch drawing the same quads.
/// Needs a display: DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*RenderFrame*'
/// </summary>
public class RenderFrameBench : SceneFrameBench
{

    [GlobalSetup]
    public void Setup()
    {
        // Comes first: it creates the _host and _timer used below and sets the batching switches
        // from Batched.
        Start(1080, 1920);

        var dollPage = Page(1024, EngineColor.Hex("#F7A8C4"));
        var uiPage = Page(1024, EngineColor.Hex("#FFF6EC"));
        Scenes.Register("Bench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>(c => c.OrthographicSize = 10.8f);
            for (var i = 0; i < 150; i++)
            {
                var o = new SceneObject($"Part{i}");
                // Lays the parts out in 15 rows of 10: part 23 lands at x = (3 - 5) * 0.8 = -1.6
                // and y = (2 - 7) * 1.2 = -6.
                o.Transform.Position = new Vector3((i % 10 - 5) * 0.8f, (i / 10 - 7) * 1.2f, 0);
                // Evaluated left to right, giving angles from -15 to 14: part 5 has 35 % 30 - 15 =
                // -10.
                o.Transform.LocalRotation = i * 7 % 30 - 15;
                // The 1024 page holds 4 × 4 cells of 256, so cell 6 starts at x = 512, y = 256,
                // and part 16 reuses cell 0.
                var cell = i % 16;
                o.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = new Sprite(dollPage, new EngineRect(cell % 4 * 256, cell / 4 * 256, 256, 256), new Vector2(0.5f, 0.5f));
                    r.SortingOrder = i;
                });
            }

            var canvasObject = SceneObject.Create<RectTransform>("Canvas");
            canvasObject.AddComponent<CanvasScaler>();
            canvasObject.AddComponent<Canvas>();
            var panelSprite = new Sprite(uiPage, new EngineRect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 100, new Vector4(32));
            var count = 0;
            // A cell adds a panel and a thumbnail, plus a label in even rows: 30 elements in an
            // even row and 20 in an odd one, 250 over ten rows.
            for (var row = 0; row < 10 && count < 300; row++)
                for (var col = 0; col < 10 && count < 300; col++)
                {
                    // Cells are 96 × 150 at a spacing of 100 × 170, which leaves gaps of 4 and 20
                    // between neighbours.
                    var cell = UiImage(canvasObject.Transform, panelSprite, new Vector2(-450 + col * 100, -800 + row * 170), new Vector2(96, 150));
                    cell.Type = ImageType.Sliced;
                    count++;
                    // Each column takes its own 64-wide region; the last one, column 9, spans x =
                    // 832 to 896 and stays inside the page.
                    var thumb = UiImage(cell.Transform, new Sprite(uiPage, new EngineRect(256 + col * 64, 256, 64, 64), new Vector2(0.5f, 0.5f)), new Vector2(0, 10), new Vector2(80, 80));
                    thumb.Color = EngineColor.Hex("#C9A7EB");
                    count++;
                    if (row % 2 == 0)
                    {
                        var label = SceneObject.Create<RectTransform>("Label", cell.Transform);
                        ((RectTransform)label.Transform).Stretch();
                        label.AddComponent<Label>(l => { l.Text = $"{row}{col}"; l.FontSize = 28; l.Alignment = TextAnchor.LowerCenter; });
                        count++;
                    }
                }
        });
        Scenes.Load("Bench");
        _host.Step(2);
        _timer.Settle(() => _host.Step());
        // Must follow the load and the settling, because the baseline replays what is recorded
        // here.
        _timer.RecordQuads();
        Console.WriteLine($"// RenderFrameBench: {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls");
    }

    private static Blushbox.Engine.Texture2D Page(int size, EngineColor color)
    {
        var t = new Blushbox.Engine.Texture2D(size, size);
        t.Fill(color);
        return t;
    }

    private static Image UiImage(Blushbox.Engine.Transform parent, Sprite sprite, Vector2 position, Vector2 size)
    {
        // Created with a RectTransform, which is what makes the cast below valid.
        var o = SceneObject.Create<RectTransform>("Image", parent);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<Image>(i => i.Sprite = sprite);
    }

}
