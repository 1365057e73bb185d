using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// "ScratchDemo": two sprites drawn through masks. On the left, dirt that a wavy stroke erases; on the right, blush
/// that a stroke across the cheeks paints in. Both strokes are drawn into the masks during the first second, and
/// the labels show the marked share of each mask.
/// </summary>
public static class ScratchDemo
{
    public const string SceneName = "ScratchDemo";

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Palette.Cream; });

        var dirt = Resources.Load<Sprite>("FaceCare/dirt");
        var blush = Resources.Load<Sprite>("Makeup/blush_surface");
        var stamp = Resources.Load<Texture2D>("Makeup/brush_stamp");
        if (dirt == null || blush == null || stamp == null)
        {
            Log.Error("ScratchDemo: the face-care and make-up pictures are not in the built content");
            return;
        }

        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        canvasObject.AddComponent<Canvas>();

        // Erasing accumulates the stamps; painting blends them like a sprite, as the room's surfaces do.
        var eraseBrush = new Material(Shader.Brush) { MainTexture = stamp };
        eraseBrush.SetInt(ShaderProperty.BlendOpValue, (int)BlendOperation.Add);
        var paintBrush = new Material(Shader.Sprite) { MainTexture = stamp };

        Surface("Dirt", dirt, Shader.SpriteErasedByMask, eraseBrush, -2.65f, canvasObject.Transform, "erased",
            t => new Vector2(0.12f + 0.76f * t, 0.5f + 0.18f * MathF.Sin(t * MathF.Tau * 1.5f)));
        Surface("Blush", blush, Shader.SpriteRevealedByMask, paintBrush, 2.65f, canvasObject.Transform, "painted",
            t => new Vector2(0.1f + 0.8f * t, 0.26f + 0.05f * MathF.Sin(t * MathF.Tau * 2f)));
    }

    private static void Surface(string name, Sprite sprite, Shader shader, Material brush, float x, Transform canvas, string verb,
        Func<float, Vector2> path)
    {
        var backdrop = new SceneObject(name + " Backdrop");
        backdrop.Transform.Position = new Vector3(x, 0, 0);
        backdrop.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Shapes.RoundedRect(500, 560, 60, Palette.SkinLight, Palette.Outline, 6)));

        var surface = new SceneObject(name);
        surface.Transform.Position = new Vector3(x, 0, 0);
        surface.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var renderer = surface.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 1; });

        var labelObject = SceneObject.Create<RectTransform>(name + " Label", canvas);
        var rt = (RectTransform)labelObject.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(x < 0 ? 0.25f : 0.75f, 0.5f);
        rt.SizeDelta = new Vector2(480, 90);
        rt.AnchoredPosition = new Vector2(0, -345);
        var label = labelObject.AddComponent<Label>(l => { l.FontSize = 48; l.Color = Palette.Ink; l.Alignment = TextAnchor.MiddleCenter; l.Bold = true; });

        surface.AddComponent<ScratchStroke>(s =>
        {
            s.Surface = renderer;
            s.SurfaceShader = shader;
            s.Brush = brush;
            s.Path = path;
            s.Label = label;
            s.Verb = verb;
        });
    }
}

/// <summary>Gives a sprite a mask and draws a scripted stroke of stamps into it over one second.</summary>
public sealed class ScratchStroke : Component
{
    private const float Duration = 1f, StampScale = 0.2f, MeasureEvery = 0.25f;

    private readonly Mesh _mesh = new("Stroke");
    private readonly CommandBuffer _buffer = new("ScratchDemo");
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private RenderTexture? _mask;
    private float _time, _drawn, _sinceMeasure = MeasureEvery;
    private Vector2 _stamp;

    public SpriteRenderer Surface { get; set; } = null!;
    public Shader SurfaceShader { get; set; } = Shader.SpriteErasedByMask;
    public Material Brush { get; set; } = null!;
    /// <summary>The stroke over time 0..1, in the surface's 0..1 coordinates (y up).</summary>
    public Func<float, Vector2> Path { get; set; } = _ => Vector2.Zero;
    public Label? Label { get; set; }
    public string Verb { get; set; } = "marked";

    protected override void OnCreate()
    {
        var texture = Surface.Sprite!.Texture;
        // Half resolution is plenty for a soft mask.
        _mask = new RenderTexture(texture.Width / 2, texture.Height / 2);
        var material = new Material(SurfaceShader) { MainTexture = texture };
        material.SetTexture(ShaderProperty.MaskTex, _mask);
        Surface.Material = material;
        var stampPixels = (Brush.MainTexture?.Width ?? 64) * StampScale;
        _stamp = new Vector2(stampPixels / texture.Width, stampPixels / texture.Height);
    }

    protected override void OnFirstFrame() => _mask?.Clear(Color.Clear);

    protected override void OnFrame()
    {
        if (_mask == null) return;
        Measure();
        if (_drawn >= 1f) return;
        _time += Time.DeltaTime;
        var to = Math.Min(1f, _time / Duration);
        ClearLists();
        var texture = Surface.Sprite!.Texture;
        // A stamp every two image pixels along the stroke, so it reads as a line.
        var length = Vector2.Distance(Path(_drawn) * new Vector2(texture.Width, texture.Height), Path(to) * new Vector2(texture.Width, texture.Height));
        var steps = Math.Max(1, (int)(length / 2f));
        for (var i = 1; i <= steps; i++) AddStamp(Path(_drawn + (to - _drawn) * i / steps));
        _drawn = to;

        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetUVs(_uv);
        _mesh.SetColors(_colors);
        _mesh.SetTriangles(_triangles);
        _buffer.Clear();
        _buffer.SetOrthographic01();
        _buffer.SetRenderTarget(_mask);
        _buffer.DrawMesh(_mesh, Matrix4x4.Identity, Brush);
        Graphics.ExecuteCommandBuffer(_buffer);
    }

    private void Measure()
    {
        _sinceMeasure += Time.DeltaTime;
        if (Label == null || _sinceMeasure < MeasureEvery) return;
        _sinceMeasure = 0;
        Label.Text = $"{Verb} {_mask!.MarkedFraction(0.5f, Surface.Sprite!.Texture):P0}";
    }

    private void ClearLists()
    {
        _vertices.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    private void AddStamp(Vector2 centre)
    {
        var min = centre - _stamp / 2;
        var max = centre + _stamp / 2;
        var b = _vertices.Count;
        _vertices.Add(new Vector3(min.X, max.Y, 0));
        _vertices.Add(new Vector3(max.X, max.Y, 0));
        _vertices.Add(new Vector3(max.X, min.Y, 0));
        _vertices.Add(new Vector3(min.X, min.Y, 0));
        _uv.Add(new Vector2(0, 1));
        _uv.Add(new Vector2(1, 1));
        _uv.Add(new Vector2(1, 0));
        _uv.Add(new Vector2(0, 0));
        for (var i = 0; i < 4; i++) _colors.Add(Color.White);
        _triangles.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
    }

    protected override void OnDestroyed()
    {
        _mask?.Dispose();
        _mask = null;
        _buffer.Release();
    }
}
