using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Blushbox.Engine;

/// <summary>
/// Collects textured triangles in target pixels (y down) and draws them in as few calls as the texture and
/// clip changes allow. Text glyphs arrive through FontStashSharp's quad interface with <see cref="TextTransform"/>.
/// </summary>
public sealed class DrawBatch : IFontStashRenderer2
{
    private const int MaxVertices = 8192;
    // Runs kept open at once, and the areas remembered over all of them, before the oldest are drawn.
    private const int MaxOpenRuns = 8;
    private const int MaxAreas = 512;

    /// <summary>
    /// Triangles of one texture and clip waiting to be drawn in one call, and the target areas they cover, as one
    /// box per stretch added without anything else in between.
    /// </summary>
    private sealed class Run
    {
        public readonly VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[MaxVertices];
        public readonly short[] Indices = new short[MaxVertices * 3];
        public readonly List<XnaRect> Areas = new();
        public XnaTexture Texture = null!;
        public XnaRect? Clip;
        public int VertexCount, IndexCount;
    }

    private readonly List<Run> _open = new();
    private readonly Stack<Run> _spare = new();
    private readonly VertexPositionColorTexture[] _scratch = new VertexPositionColorTexture[MaxVertices];
    private int _areaCount;
    private Run? _last;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None };
    private readonly Texture2D _white;
    private XnaRect? _clip;
    private int _width, _height;

    public DrawBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new Texture2D(1, 1);
        _white.Fill(Color.White);
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls issued since <see cref="Begin"/> (for benchmarks and checks).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether content still being made off the main thread is waited for (a picture taken now must show it all).</summary>
    internal bool WaitForContent { get; set; }

    /// <summary>
    /// Whether triangles may join an earlier call of their texture when nothing drawn in between overlaps them
    /// (off only to compare with drawing strictly in order).
    /// </summary>
    internal static bool JoinRuns = true;

    /// <summary>Maps the glyph quads of the next text into target pixels.</summary>
    public Matrix3x2 TextTransform { get; set; } = Matrix3x2.Identity;

    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        Discard();
        _clip = null;
        DrawCalls = 0;
        var d = GraphicsDevice;
        d.BlendState = BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>Restricts the following draws to a rectangle of target pixels (null: the whole target).</summary>
    public void SetClip(XnaRect? clip) => _clip = clip;

    /// <summary>Adds a mesh whose local positions <paramref name="toPixels"/> maps into target pixels.</summary>
    public void Draw(MeshBuilder mesh, Texture? texture, in Matrix3x2 toPixels, Color tint)
    {
        if (mesh.IndexCount == 0 || tint.A <= 0f) return;
        // How large it is drawn decides whether its device copy may be kept at half size, so it is noted first.
        if (DeviceScale.Divisor != 1 && texture is Texture2D picture && mesh.IndexCount >= 3) picture.DrawnScale.Note(ScaleOf(mesh, picture, toPixels));
        var tex = (texture ?? _white).GetGpuTexture(GraphicsDevice);
        if (tex == null) return;
        if (mesh.VertexCount > MaxVertices)
        {
            DrawInPieces(mesh, tex, toPixels, tint);
            return;
        }
        var n = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in mesh.Vertices)
        {
            var p = Vector2.Transform(v.Position, toPixels);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            _scratch[n++] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0),
                Gpu.ToXna(v.Color * tint), new Microsoft.Xna.Framework.Vector2(v.Uv.X, v.Uv.Y));
        }
        var run = Target(tex, n, mesh.IndexCount, Area(minX, minY, maxX, maxY));
        var baseIndex = run.VertexCount;
        Array.Copy(_scratch, 0, run.Vertices, baseIndex, n);
        run.VertexCount += n;
        foreach (var i in mesh.Indices) run.Indices[run.IndexCount++] = (short)(baseIndex + i);
    }

    /// <summary>Target pixels per texel of the mesh's first triangle (a nine-slice's is a corner, drawn at the sprite's own scale).</summary>
    private static float ScaleOf(MeshBuilder mesh, Texture texture, in Matrix3x2 toPixels)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if ((uint)indices[0] >= (uint)vertices.Length || (uint)indices[1] >= (uint)vertices.Length || (uint)indices[2] >= (uint)vertices.Length) return 0f;
        ref readonly var a = ref vertices[indices[0]];
        ref readonly var b = ref vertices[indices[1]];
        ref readonly var c = ref vertices[indices[2]];
        var size = new Vector2(texture.Width, texture.Height);
        return DeviceScale.ScaleOf(Vector2.Transform(a.Position, toPixels), Vector2.Transform(b.Position, toPixels),
            Vector2.Transform(c.Position, toPixels), a.Uv * size, b.Uv * size, c.Uv * size);
    }

    /// <summary>A mesh too big for one call goes triangle by triangle, in as many calls as it needs.</summary>
    private void DrawInPieces(MeshBuilder mesh, XnaTexture tex, in Matrix3x2 toPixels, Color tint)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if ((uint)indices[t] >= (uint)vertices.Length || (uint)indices[t + 1] >= (uint)vertices.Length ||
                (uint)indices[t + 2] >= (uint)vertices.Length) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[t + k]];
                var p = Vector2.Transform(v.Position, toPixels);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                _scratch[k] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0),
                    Gpu.ToXna(v.Color * tint), new Microsoft.Xna.Framework.Vector2(v.Uv.X, v.Uv.Y));
            }
            var run = Target(tex, 3, 3, Area(minX, minY, maxX, maxY));
            for (var k = 0; k < 3; k++)
            {
                run.Indices[run.IndexCount++] = (short)run.VertexCount;
                run.Vertices[run.VertexCount++] = _scratch[k];
            }
        }
    }

    public void DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var a = Transformed(topLeft);
        var b = Transformed(topRight);
        var c = Transformed(bottomLeft);
        var d = Transformed(bottomRight);
        var area = Area(Math.Min(Math.Min(a.Position.X, b.Position.X), Math.Min(c.Position.X, d.Position.X)),
            Math.Min(Math.Min(a.Position.Y, b.Position.Y), Math.Min(c.Position.Y, d.Position.Y)),
            Math.Max(Math.Max(a.Position.X, b.Position.X), Math.Max(c.Position.X, d.Position.X)),
            Math.Max(Math.Max(a.Position.Y, b.Position.Y), Math.Max(c.Position.Y, d.Position.Y)));
        var run = Target(texture, 4, 6, area);
        var i = run.VertexCount;
        run.Vertices[run.VertexCount++] = a;
        run.Vertices[run.VertexCount++] = b;
        run.Vertices[run.VertexCount++] = c;
        run.Vertices[run.VertexCount++] = d;
        var ix = run.Indices;
        ix[run.IndexCount++] = (short)i;
        ix[run.IndexCount++] = (short)(i + 1);
        ix[run.IndexCount++] = (short)(i + 2);
        ix[run.IndexCount++] = (short)(i + 1);
        ix[run.IndexCount++] = (short)(i + 3);
        ix[run.IndexCount++] = (short)(i + 2);
    }

    private VertexPositionColorTexture Transformed(VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), TextTransform);
        v.Position = new XnaVector3(p.X, p.Y, 0);
        return v;
    }

    /// <summary>Every pixel a triangle within these bounds may touch, with a pixel to spare.</summary>
    private static XnaRect Area(float minX, float minY, float maxX, float maxY)
    {
        if (!(minX <= maxX && minY <= maxY) || float.IsInfinity(minX) || float.IsInfinity(maxX) || float.IsInfinity(minY) || float.IsInfinity(maxY))
            return new XnaRect(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
        int x0 = (int)MathF.Max(MathF.Floor(minX) - 1, int.MinValue / 4), y0 = (int)MathF.Max(MathF.Floor(minY) - 1, int.MinValue / 4);
        int x1 = (int)MathF.Min(MathF.Ceiling(maxX) + 1, int.MaxValue / 4), y1 = (int)MathF.Min(MathF.Ceiling(maxY) + 1, int.MaxValue / 4);
        return new XnaRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The run new triangles go into: the latest open one of their texture and clip when nothing added after it
    /// overlaps them (so where anything overlaps, the order stays the order of adding), else a new one.
    /// </summary>
    private Run Target(XnaTexture texture, int vertices, int indices, XnaRect area)
    {
        var last = _open.Count - 1;
        // The same texture and clip as the run just added to: keep adding, widening its last area.
        if (_last != null && last >= 0 && _open[last] == _last && _last.Texture == texture && _last.Clip == _clip &&
            _last.VertexCount + vertices <= MaxVertices && _last.IndexCount + indices <= _last.Indices.Length)
        {
            var areas = _last.Areas;
            areas[^1] = XnaRect.Union(areas[^1], area);
            return _last;
        }
        Run? target = null;
        if (JoinRuns)
            for (var r = last; r >= 0; r--)
            {
                var run = _open[r];
                if (run.Texture == texture && run.Clip == _clip)
                {
                    if (run.VertexCount + vertices <= MaxVertices && run.IndexCount + indices <= run.Indices.Length) target = run;
                    break;
                }
                if (Overlaps(run, area)) break;
            }
        if (target == null)
        {
            if (_open.Count == MaxOpenRuns) FlushOldest();
            target = _spare.Count > 0 ? _spare.Pop() : new Run();
            target.Texture = texture;
            target.Clip = _clip;
            _open.Add(target);
        }
        if (_areaCount == MaxAreas)
        {
            // Too much to remember: draw what waits, in order, and start afresh.
            Flush();
            return Target(texture, vertices, indices, area);
        }
        target.Areas.Add(area);
        _areaCount++;
        _last = target;
        return target;
    }

    private static bool Overlaps(Run run, XnaRect area)
    {
        var areas = run.Areas;
        for (var i = 0; i < areas.Count; i++)
            if (areas[i].Intersects(area)) return true;
        return false;
    }

    /// <summary>Receives every flushed run of vertices (benchmarks replay them with a bare sprite batch).</summary>
    internal static Action<XnaTexture, VertexPositionColorTexture[], int>? Recorder;

    /// <summary>Draws everything added so far, in order.</summary>
    public void Flush()
    {
        while (_open.Count > 0) FlushOldest();
    }

    private void FlushOldest()
    {
        var run = _open[0];
        _open.RemoveAt(0);
        if (run == _last) _last = null;
        if (run.IndexCount > 0)
        {
            Recorder?.Invoke(run.Texture, run.Vertices, run.VertexCount);
            var d = GraphicsDevice;
            if (run.Clip is { } clip)
            {
                d.RasterizerState = _clipped;
                d.ScissorRectangle = XnaRect.Intersect(clip, new XnaRect(0, 0, _width, _height));
            }
            else d.RasterizerState = _unclipped;
            _effect.Texture = run.Texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, run.Vertices, 0, run.VertexCount, run.Indices, 0, run.IndexCount / 3);
            }
            DrawCalls++;
        }
        Recycle(run);
    }

    private void Recycle(Run run)
    {
        _areaCount -= run.Areas.Count;
        run.Areas.Clear();
        run.VertexCount = run.IndexCount = 0;
        run.Texture = null!;
        _spare.Push(run);
    }

    /// <summary>Drops what waits without drawing it (a new frame begins).</summary>
    private void Discard()
    {
        foreach (var run in _open) Recycle(run);
        _open.Clear();
        _last = null;
        _areaCount = 0;
    }

    public void End() => Flush();
}
