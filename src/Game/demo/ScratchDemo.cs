using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// "ScratchDemo": the two kinds of erase surface. On the left, dirt that a wavy stroke wipes off the skin; on the
/// right, blush that a stroke across the cheeks paints on. Both strokes run in the first second, and the label under
/// each surface shows the fraction its meter last reported. Dragging the mouse erases and paints as well.
/// </summary>
public static class ScratchDemo
{
    public const string SceneName = "ScratchDemo";
    public const float StrokeSeconds = 0.9f;

    public static void Build()
    {
        var camera = UiKit.Camera("Main Camera", Palette.Cream);

        var dirt = Resources.Load<Sprite>("FaceCare/dirt");
        var blush = Resources.Load<Sprite>("Makeup/blush_surface");
        if (dirt == null || blush == null)
        {
            Log.Error("ScratchDemo: the face-care and make-up pictures are not in the built content");
            return;
        }

        new SceneObject("ScratchCardManager").AddComponent<ScratchCardManager>(m =>
        {
            m._brushColor = Palette.Blush;
            m.UseBuiltInDefaults();
        });
        var canvas = UiKit.Canvas("Canvas").Transform;
        UiKit.Text(UiKit.Rect(canvas, "Title", new Vector2(0.5f, 1), new Vector2(1000, 120), new Vector2(0, -300)),
            "Title Text", "Drag on a surface to erase or paint", 52, Palette.Ink);

        Surface("Dirt", dirt, BrushMode.Erase, BrushStep.Lining, isEnlarge: false, -2.65f, camera, canvas, "erased",
            t => new Vector2(0.12f + 0.76f * t, 0.5f + 0.18f * MathF.Sin(t * MathF.Tau * 1.5f)));
        Surface("Blush", blush, BrushMode.Brush, BrushStep.Painting, isEnlarge: true, 2.65f, camera, canvas, "painted",
            t => new Vector2(0.1f + 0.8f * t, 0.26f + 0.05f * MathF.Sin(t * MathF.Tau * 2f)));
    }

    private static void Surface(string name, Sprite sprite, BrushMode mode, BrushStep step, bool isEnlarge, float x, Camera camera,
        Transform canvas, string verb, Func<float, Vector2> path)
    {
        var backdrop = new SceneObject(name + " Backdrop");
        backdrop.Transform.Position = new Vector3(x, 0, 0);
        backdrop.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Shapes.RoundedRect(500, 560, 60, Palette.SkinLight, Palette.Outline, 6)));

        var surface = new SceneObject(name);
        surface.Transform.Position = new Vector3(x, 0, 0);
        surface.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var renderer = surface.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 1; });
        var meter = surface.AddComponent<EraseProgress>();
        var card = surface.AddComponent<ScratchCard>(c =>
        {
            c._mode = mode;
            c._step = step;
            c._isEnlarge = isEnlarge;
            c._maskTexture = renderer;
            c._eraseProgress = meter;
        });

        var label = UiKit.Text(UiKit.Rect(canvas, name + " Label", new Vector2(x < 0 ? 0.25f : 0.75f, 0.5f), new Vector2(480, 90),
            new Vector2(0, -345)), name + " Fraction", $"{verb} –", 48, Palette.Ink);
        meter.onProgress += fraction => label.Text = $"{verb} {fraction:P0}";

        surface.AddComponent<ScratchDemoStroke>(s =>
        {
            s.Card = card;
            s.Camera = camera;
            s.Path = path;
        });
    }
}

/// <summary>
/// Feeds a surface: first a scripted stroke over <see cref="ScratchDemo.StrokeSeconds"/>, then the first finger or
/// the mouse while it is down.
/// </summary>
public sealed class ScratchDemoStroke : Component
{
    private float _time;
    private bool _scripted = true, _touching;

    public ScratchCard Card { get; set; } = null!;
    public Camera Camera { get; set; } = null!;

    /// <summary>The stroke over time 0..1, across the sprite from its lower-left (0, 0) to its upper-right (1, 1) corner.</summary>
    public Func<float, Vector2> Path { get; set; } = _ => Vector2.Zero;

    protected override void OnFirstFrame() => Card.Init(Card.Name);

    protected override void OnFrame()
    {
        if (_scripted)
        {
            _time += Time.DeltaTime;
            var t = Math.Min(1f, _time / ScratchDemo.StrokeSeconds);
            var local = Card.MaskTexture!.LocalBounds;
            Card.AddLineData(Card.MaskTexture.Transform.TransformPoint(new Vector3(local.Min + Path(t) * local.Size, 0)));
            if (t < 1f) return;
            _scripted = false;
        }

        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            // A new touch starts a new line rather than joining the last one.
            if (!_touching) Card.ClearLineData();
            var world = Camera.ScreenToWorldPoint(new Vector3(Input.GetTouch(0).Position, 0));
            Card.AddLineData(world with { Z = 0 });
            _touching = true;
        }
        else if (_touching)
        {
            Card.ClearLineData();
            _touching = false;
        }
    }
}
