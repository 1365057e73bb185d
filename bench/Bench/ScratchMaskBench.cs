using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Blushbox.Engine.Color;
using EngineGraphics = Blushbox.Engine.Graphics;

namespace Blushbox.Bench;

/// <summary>
/// One frame of a scratch surface: 12 or 200 soft stamps, continuing the stroke of the frame before, rebuilt into one mesh and drawn into a 512 × 512 mask, then a
/// 540 × 960 frame with the sprite drawn through that mask, drawn into a frame-sized target and read back, beside
/// a bare SpriteBatch drawing the same stamps and quads.
/// Needs a display: DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*ScratchMask*'
/// </summary>
[MemoryDiagnoser]
public class ScratchMaskBench
{
    /// <summary>Stamps a frame: a finger's stroke, or a long stretch of one.</summary>
    [Params(12, 200)]
    public int Stamps { get; set; } = 200;

    /// <summary>False draws the surface plain (stamps still go into the mask), to see what the masking itself costs.</summary>
    public bool Masked { get; set; } = true;

    /// <summary>
    /// With the surface plain, also draws the mask over it at the same size, faintly: the main pass then samples the
    /// mask (and so waits for its stamps) as a one-pass masked draw would, without a picture of its own.
    /// </summary>
    public bool MaskSampledInFrame { get; set; }

    /// <summary>
    /// As <see cref="MaskSampledInFrame"/>, but what is drawn over the surface is white through the erasing material:
    /// the kept fraction made in a picture of its own first, as a two-texture draw of the sprite would need.
    /// </summary>
    public bool KeptPictureSampledInFrame { get; set; }
    private HeadlessHost _host = null!;
    private FrameTimer _timer = null!;
    internal FrameTimer Timer => _timer;
    private SpriteBatch _stampBatch = null!;
    private RenderTarget2D _bareMask = null!;
    private Microsoft.Xna.Framework.Graphics.Texture2D _bareDot = null!;
    private BlendState _max = null!;
    private RenderTexture _mask = null!;
    private Material _brush = null!;
    private readonly Mesh _mesh = new("Stamps");
    private readonly CommandBuffer _buffer = new("Bench");
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<EngineColor> _colors = new();
    private readonly List<int> _triangles = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _timer = new FrameTimer(540, 960);
        _host = new HeadlessHost();
        _host.SetScreenSize(540, 960);

        _mask = new RenderTexture(512, 512);
        _mask.Clear(EngineColor.Clear);
        _brush = new Material(Shader.Brush) { MainTexture = SoftDot(64) };
        var surfaceTexture = new Blushbox.Engine.Texture2D(512, 512);
        surfaceTexture.Fill(EngineColor.Hex("#C9A38F"));
        Scenes.Register("ScratchBench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>(c => c.OrthographicSize = 4.8f);
            var material = new Material(Shader.SpriteErasedByMask) { MainTexture = surfaceTexture };
            material.SetTexture(ShaderProperty.MaskTex, _mask);
            new SceneObject("Surface").AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(surfaceTexture); if (Masked) r.Material = material; });
            if (MaskSampledInFrame)
                new SceneObject("Mask over the surface").AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(_mask); r.Color = EngineColor.White.WithAlpha(0.05f); });
            if (KeptPictureSampledInFrame)
            {
                var white = new Blushbox.Engine.Texture2D(512, 512);
                white.Fill(EngineColor.White);
                var kept = new Material(Shader.SpriteErasedByMask) { MainTexture = white };
                kept.SetTexture(ShaderProperty.MaskTex, _mask);
                new SceneObject("Kept fraction over the surface").AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(white); r.Material = kept; r.Color = EngineColor.White.WithAlpha(0.05f); });
            }
        });
        Scenes.Load("ScratchBench");
        _host.Step(2);
        _timer.Settle(() => _host.Step());
        Frame();
        _timer.RecordQuads();

        var device = _timer.Device;
        _stampBatch = new SpriteBatch(device);
        _bareMask = new RenderTarget2D(device, 512, 512, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _bareDot = (Microsoft.Xna.Framework.Graphics.Texture2D)_brush.MainTexture!.GetGpuTexture(device)!;
        _max = new BlendState
        {
            ColorBlendFunction = BlendFunction.Max, AlphaBlendFunction = BlendFunction.Max,
            ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One, AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
        };
    }

    private static Blushbox.Engine.Texture2D SoftDot(int size)
    {
        var t = new Blushbox.Engine.Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                t.SetPixel(x, y, EngineColor.White.WithAlpha(Math.Clamp(1 - d, 0, 1)));
            }
        t.Apply();
        return t;
    }

    private void Frame()
    {
        _frame++;
        _vertices.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
        for (var i = 0; i < Stamps; i++)
        {
            // A wandering line of stamps, different every frame, so the mask really changes.
            var t = (i + _frame * Stamps) * 0.013f;
            var c = new Vector2(0.5f + 0.4f * MathF.Sin(t * 3.1f), 0.5f + 0.4f * MathF.Cos(t * 1.7f));
            const float h = 0.0625f;
            var b = _vertices.Count;
            _vertices.Add(new Vector3(c.X - h, c.Y + h, 0));
            _vertices.Add(new Vector3(c.X + h, c.Y + h, 0));
            _vertices.Add(new Vector3(c.X + h, c.Y - h, 0));
            _vertices.Add(new Vector3(c.X - h, c.Y - h, 0));
            _uv.Add(new Vector2(0, 1));
            _uv.Add(new Vector2(1, 1));
            _uv.Add(new Vector2(1, 0));
            _uv.Add(new Vector2(0, 0));
            for (var k = 0; k < 4; k++) _colors.Add(EngineColor.White);
            _triangles.Add(b); _triangles.Add(b + 1); _triangles.Add(b + 2);
            _triangles.Add(b + 2); _triangles.Add(b + 3); _triangles.Add(b);
        }
        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetUVs(_uv);
        _mesh.SetColors(_colors);
        _mesh.SetTriangles(_triangles);
        _buffer.Clear();
        _buffer.SetOrthographic01();
        _buffer.SetRenderTarget(_mask);
        _buffer.DrawMesh(_mesh, Matrix4x4.Identity, _brush);
        EngineGraphics.ExecuteCommandBuffer(_buffer);

        _timer.DrawScene();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _mask.Dispose();
        _stampBatch.Dispose();
        _bareMask.Dispose();
        _max.Dispose();
        _host.Dispose();
        _timer.Dispose();
    }

    /// <summary>The floor: the same 200 stamps through a bare SpriteBatch into a 512 × 512 target, then the frame's quads.</summary>
    [Benchmark(Baseline = true)]
    public void BareSpriteBatch()
    {
        _frame++;
        var device = _timer.Device;
        device.SetRenderTarget(_bareMask);
        _stampBatch.Begin(SpriteSortMode.Deferred, _max, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < Stamps; i++)
        {
            var t = (i + _frame * Stamps) * 0.013f;
            var c = new Microsoft.Xna.Framework.Vector2(0.5f + 0.4f * MathF.Sin(t * 3.1f), 0.5f - 0.4f * MathF.Cos(t * 1.7f)) * 512f;
            _stampBatch.Draw(_bareDot, new Microsoft.Xna.Framework.Rectangle((int)c.X - 32, (int)c.Y - 32, 64, 64), Microsoft.Xna.Framework.Color.White);
        }
        _stampBatch.End();
        _timer.DrawRecordedWithSpriteBatch();
    }

    [Benchmark]
    public void StampAndDrawFrame()
    {
        _host.Step();
        Frame();
    }
}
