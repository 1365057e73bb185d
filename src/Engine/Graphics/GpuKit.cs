/*
 * Plays back command buffers and stretches textures over render targets through one BasicEffect,
 * leaving the device as it was found. For hands out the kit of the current device. Execute wraps
 * itself in Save and Restore, while callers of DrawFullTarget, such as MaskComposite, do that
 * themselves. Meshes and full-target quads both end in Draw, which sets the state it needs on each
 * call. The vertex, index and binding arrays and the clip are shared between calls, so one draw
 * must finish before the next fills them.
 */
using Microsoft.Xna.Framework.Graphics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Blushbox.Engine;

/// <summary>
/// What command buffers and masked sprites draw with on one device: an effect, blend states and vertex storage.
/// State objects bind to the device they are first used on, so a new device gets a new kit.
/// </summary>
internal sealed class GpuKit : IDisposable
{
    /// <summary>
    /// Only one kit is kept at a time; For disposes it when another device is asked for.
    /// </summary>
    private static GpuKit? _current;

    private readonly BasicEffect _effect;
    private readonly XnaTexture _white;
    /// <summary>
    /// One slot for each blend operation 0 to 4, filled by BrushState on first use.
    /// </summary>
    private readonly BlendState?[] _brush = new BlendState?[5];
    /// <summary>
    /// Scratch for reading a single bound target without allocating. It is cleared after each read
    /// so that it doesn't keep the target alive.
    /// </summary>
    private readonly RenderTargetBinding[] _one = new RenderTargetBinding[1];
    private readonly VertexPositionColorTexture[] _quad = new VertexPositionColorTexture[4];
    /// <summary>
    /// Two triangles sharing the diagonal from corner 0 to corner 2, in the corner order
    /// DrawFullTarget fills.
    /// </summary>
    private static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];
    /// <summary>
    /// This array and the index array only grow. Entries past the current mesh's counts are left
    /// over from earlier meshes, so the counts must be passed along with the arrays.
    /// </summary>
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[256];
    private int[] _indices = new int[384];
    private bool _warnedMaskedMesh, _warnedBlendOp;

    private GpuKit(GraphicsDevice device)
    {
        Device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new XnaTexture(device, 1, 1);
        // The effect multiplies texture by vertex colour, so this white pixel leaves the vertex
        // colour as it is.
        _white.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        // Scaling the premultiplied target by the mask's alpha keeps it premultiplied.
        KeepWhereMarked = Multiply(Blend.SourceAlpha);
        KeepWhereUnmarked = Multiply(Blend.InverseSourceAlpha);
    }

    public GraphicsDevice Device { get; }
    public BlendState KeepWhereMarked { get; }
    public BlendState KeepWhereUnmarked { get; }

    /// <summary>
    /// Callers should ask again for each piece of work rather than hold a kit, because a call with
    /// another device disposes the previous one.
    /// </summary>
    public static GpuKit For(GraphicsDevice device)
    {
        if (_current?.Device != device)
        {
            _current?.Dispose();
            _current = new GpuKit(device);
        }
        return _current;
    }

    /// <summary>
    /// The source's own colour is multiplied by zero, so only its alpha counts: the result is
    /// target times factor. With a target value of 0.8 and a mask alpha of 0.25, KeepWhereMarked
    /// leaves 0.2 and KeepWhereUnmarked leaves 0.6.
    /// </summary>
    private static BlendState Multiply(Blend by) => new()
    {
        ColorSourceBlend = Blend.Zero, ColorDestinationBlend = by,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = by,
    };

    private BlendState BrushState(int op)
    {
        if (op is < 0 or > 4)
        {
            // An operation of 7, say, warns once per kit and from then on quietly shares the slot
            // of Max.
            if (!_warnedBlendOp) Log.Warning($"Brush blend operation {op} is unknown; using max");
            _warnedBlendOp = true;
            op = (int)BlendOperation.Max;
        }
        var f = (BlendFunction)op; // BlendOperation follows the device's numbering
        return _brush[op] ??= new BlendState
        {
            ColorBlendFunction = f, AlphaBlendFunction = f,
            ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
            AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
        };
    }

    /// <summary>
    /// Single and Many are never both set. Both null means no render target was bound, which
    /// Restore turns back into the back buffer.
    /// </summary>
    internal readonly struct Saved(BlendState blend, DepthStencilState depth, RasterizerState raster, SamplerState sampler,
        Viewport viewport, int targetCount, RenderTarget2D? single, RenderTargetBinding[]? many)
    {
        public readonly BlendState Blend = blend;
        public readonly DepthStencilState Depth = depth;
        public readonly RasterizerState Raster = raster;
        public readonly SamplerState Sampler = sampler;
        public readonly Viewport Viewport = viewport;
        public readonly int TargetCount = targetCount;
        public readonly RenderTarget2D? Single = single;
        public readonly RenderTargetBinding[]? Many = many;
    }

    public Saved Save()
    {
        var d = Device;
        var count = d.RenderTargetCount;
        RenderTarget2D? single = null;
        RenderTargetBinding[]? many = null;
        if (count == 1)
        {
            // The usual case of one target goes through the scratch array; the overload without
            // arguments allocates.
            d.GetRenderTargets(_one);
            single = _one[0].RenderTarget as RenderTarget2D;
            _one[0] = default;
            // A lone target that isn't a RenderTarget2D, such as a cube face, is kept as a full
            // binding instead.
            if (single == null) many = d.GetRenderTargets();
        }
        else if (count > 1) many = d.GetRenderTargets();
        return new Saved(d.BlendState, d.DepthStencilState, d.RasterizerState, d.SamplerStates[0], d.Viewport, count, single, many);
    }

    public void Restore(in Saved s)
    {
        var d = Device;
        // Targets come first because binding one resets the viewport to the target's full size; a
        // viewport restored earlier would be lost.
        if (s.Many != null) d.SetRenderTargets(s.Many);
        else d.SetRenderTarget(s.Single);
        d.Viewport = s.Viewport;
        d.BlendState = s.Blend;
        d.DepthStencilState = s.Depth;
        d.RasterizerState = s.Raster;
        d.SamplerStates[0] = s.Sampler;
    }

    public void Execute(CommandBuffer buffer)
    {
        var d = Device;
        var saved = Save();
        try
        {
            // Projection and target carry over from command to command, and SetTarget doesn't
            // reset the projection. Until a SetTarget arrives, drawing goes to whatever the caller
            // had bound and no texture is marked as touched.
            var projection = XnaMatrix.Identity;
            RenderTexture? target = null;
            foreach (var c in buffer.Commands)
            {
                switch (c.Op)
                {
                    case CommandBuffer.Op.SetTarget:
                        var rt = c.Target!.GetTarget();
                        // Without a device target the remaining commands are dropped, since they
                        // would otherwise land in the previous target. The finally block still
                        // restores the device.
                        if (rt == null) return;
                        d.SetRenderTarget(rt);
                        target = c.Target;
                        break;
                    case CommandBuffer.Op.SetProjection:
                        projection = ToXna(c.Matrix);
                        break;
                    case CommandBuffer.Op.ClearTarget:
                        var what = c.Depth ? ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil : ClearOptions.Target;
                        d.Clear(what, Gpu.ToXna(c.Color), 1f, 0);
                        target?.Touch();
                        break;
                    case CommandBuffer.Op.DrawMesh:
                        var drawn = DrawMesh(c.Mesh!, ToXna(c.Matrix), projection, c.Material!, target);
                        // An empty area is still an area and reports that nothing changed; null
                        // means the extent is unknown, so the whole target counts as touched.
                        if (drawn is { } area) target?.Touch(area);
                        else target?.Touch();
                        break;
                }
            }
        }
        finally { Restore(saved); }
    }

    /// <summary>Draws the mesh; the area of <paramref name="target"/> it can have touched (pixels, top row first), when known.</summary>
    private Microsoft.Xna.Framework.Rectangle? DrawMesh(Mesh mesh, in XnaMatrix world, in XnaMatrix projection, Material material, RenderTexture? target)
    {
        if (!mesh.IsDrawable)
        {
            if (mesh.Triangles.Count > 0) Log.Warning($"Mesh '{mesh.Name}' has triangles past its vertices; not drawn");
            return Microsoft.Xna.Framework.Rectangle.Empty;
        }
        var tint = material.Color;
        Color? solid = null;
        XnaTexture texture;
        BlendState blend;
        switch (material.Shader.Kind)
        {
            case ShaderKind.Brush:
                texture = GpuTexture(material.MainTexture);
                blend = BrushState(material.GetInt(ShaderProperty.BlendOpValue));
                break;
            case ShaderKind.MarkedFraction or ShaderKind.MarkedFractionWithinSource:
                // The fraction is measured on the CPU and painted as an opaque grey over the mesh,
                // ignoring tint and vertex colours: a mask with a quarter of its pixels marked
                // draws 0.25 in red, green and blue.
                var within = material.Shader.Kind == ShaderKind.MarkedFractionWithinSource ? material.GetTexture(ShaderProperty.SourceTex) : null;
                var f = MaskMeasure.MarkedFraction(material.MainTexture, material.GetFloat(ShaderProperty.Threshold), within);
                solid = new Color(f, f, f, 1f);
                texture = _white;
                blend = BlendState.Opaque;
                break;
            default:
                if (material.Shader.MasksSprite && !_warnedMaskedMesh)
                {
                    Log.Warning($"'{material.Shader.Name}' masks sprite renderers only; mesh '{mesh.Name}' is drawn unmasked");
                    _warnedMaskedMesh = true;
                }
                texture = GpuTexture(material.MainTexture);
                blend = BlendState.AlphaBlend;
                break;
        }

        var n = mesh.VertexCount;
        // At least doubling keeps regrowth rare: 300 vertices take the array from 256 to 512,
        // while 2000 take it straight to 2000.
        if (_vertices.Length < n) Array.Resize(ref _vertices, Math.Max(n, _vertices.Length * 2));
        var positions = mesh.Vertices;
        var toClip = world * projection;
        // The bounds start inside out so that the first vertex sets all four.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Only a flat projection maps straight to pixels; anything else counts as touching everything.
        var flat = toClip.M14 == 0 && toClip.M24 == 0 && toClip.M34 == 0 && toClip.M44 == 1;
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            // Used for the bounds only; the effect transforms the stored positions itself.
            // Transform doesn't divide by w, which is why the result is trusted only when the flat
            // test has shown w to be 1.
            var clip = XnaVector3.Transform(new XnaVector3(p.X, p.Y, p.Z), toClip);
            minX = Math.Min(minX, clip.X); maxX = Math.Max(maxX, clip.X);
            minY = Math.Min(minY, clip.Y); maxY = Math.Max(maxY, clip.Y);
            var uv = mesh.UvAt(i);
            var colour = solid ?? mesh.ColorAt(i) * tint;
            // Mesh coordinates have v up; the device's have v down.
            _vertices[i] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, p.Z), Gpu.ToXna(colour), new XnaVector2(uv.X, 1f - uv.Y));
        }
        var triangles = mesh.Triangles;
        if (_indices.Length < triangles.Count) Array.Resize(ref _indices, Math.Max(triangles.Count, _indices.Length * 2));
        for (var i = 0; i < triangles.Count; i++) _indices[i] = triangles[i];
        // The division drops an incomplete last triangle: 7 indices draw 2 triangles.
        Draw(texture, blend, world, projection, _vertices, n, _indices, triangles.Count / 3);
        if (MeshRecorder != null && target?.GetTarget() is { } recorded) Record(recorded, texture, blend, toClip, _vertices, n, null);
        if (target == null || !flat || n == 0) return null;
        // Clip space to the target's pixels, a pixel more on each side for the filtering.
        int w = target.Width, h = target.Height;
        // Clip -1..1 becomes 0..w. In a target 200 wide, x from -0.5 to 0.5 gives 50 to 150,
        // padded to 49 and 151.
        var x0 = (int)MathF.Floor((Math.Clamp(minX, -1f, 1f) + 1f) * 0.5f * w) - 1;
        var x1 = (int)MathF.Ceiling((Math.Clamp(maxX, -1f, 1f) + 1f) * 0.5f * w) + 1;
        // Clip y points up and rows count down, so the highest y gives the top row: in a target
        // 100 high, a maxY of 0.5 gives 25, padded to 24.
        var y0 = (int)MathF.Floor((1f - Math.Clamp(maxY, -1f, 1f)) * 0.5f * h) - 1;
        var y1 = (int)MathF.Ceiling((1f - Math.Clamp(minY, -1f, 1f)) * 0.5f * h) + 1;
        // Cuts the padding back to the target. A mesh wholly past the right edge still reports a
        // strip one pixel wide there, which errs towards too much.
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(w, x1); y1 = Math.Min(h, y1);
        return x1 > x0 && y1 > y0 ? new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0) : Microsoft.Xna.Framework.Rectangle.Empty;
    }

    /// <summary>
    /// Receives every mesh drawn into a render texture and every picture stretched over one (a masked sprite's),
    /// in its pixels, with the scissor it was drawn under (benchmarks replay them with a bare sprite batch).
    /// </summary>
    internal static Action<RenderTarget2D, XnaTexture, BlendState, Microsoft.Xna.Framework.Rectangle?, VertexPositionColorTexture[], int>? MeshRecorder;

    /// <summary>
    /// Builds a new array on each call, so the receiver may keep it while the shared vertices are
    /// refilled.
    /// </summary>
    private void Record(RenderTarget2D target, XnaTexture texture, BlendState blend, in XnaMatrix toClip,
        VertexPositionColorTexture[] vertices, int n, Microsoft.Xna.Framework.Rectangle? clip)
    {
        var inPixels = new VertexPositionColorTexture[n];
        for (var i = 0; i < n; i++)
        {
            var v = vertices[i];
            var p = XnaVector3.Transform(v.Position, toClip);
            // The centre of clip space lands at (100, 50) in a 200 by 100 target. The vertex is a
            // struct copy, so the caller's array keeps its positions.
            v.Position = new XnaVector3((p.X + 1f) * 0.5f * target.Width, (1f - p.Y) * 0.5f * target.Height, 0);
            inPixels[i] = v;
        }
        MeshRecorder!(target, texture, blend, clip, inPixels, n);
    }

    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Set only while the clipped DrawFullTarget runs; Draw and the recorder read it from here.
    /// </summary>
    private Microsoft.Xna.Framework.Rectangle? _clip;

    /// <summary>Stretches a texture over the active target, only inside <paramref name="clip"/> when given.</summary>
    public void DrawFullTarget(XnaTexture texture, BlendState blend, Microsoft.Xna.Framework.Rectangle? clip)
    {
        _clip = clip;
        // The finally block clears the clip even when drawing throws; left set, it would cut off
        // later meshes.
        try { DrawFullTarget(texture, blend); }
        finally { _clip = null; }
    }

    /// <summary>Stretches a texture over the whole active target.</summary>
    public void DrawFullTarget(XnaTexture texture, BlendState blend)
    {
        var white = Microsoft.Xna.Framework.Color.White;
        // Corners are given directly in clip space, hence the identity matrices below. The top
        // edge has v 0, so the texture's first row lands at the top.
        _quad[0] = new VertexPositionColorTexture(new XnaVector3(-1, 1, 0), white, new XnaVector2(0, 0));
        _quad[1] = new VertexPositionColorTexture(new XnaVector3(1, 1, 0), white, new XnaVector2(1, 0));
        _quad[2] = new VertexPositionColorTexture(new XnaVector3(1, -1, 0), white, new XnaVector2(1, 1));
        _quad[3] = new VertexPositionColorTexture(new XnaVector3(-1, -1, 0), white, new XnaVector2(0, 1));
        Draw(texture, blend, XnaMatrix.Identity, XnaMatrix.Identity, _quad, 4, QuadIndices, 2);
        // Recording needs exactly one bound render target, which gives the pixel size; drawing to
        // the back buffer isn't recorded.
        if (MeshRecorder != null && Device.RenderTargetCount == 1)
        {
            Device.GetRenderTargets(_one);
            var target = _one[0].RenderTarget as RenderTarget2D;
            _one[0] = default;
            if (target != null) Record(target, texture, blend, XnaMatrix.Identity, _quad, 4, _clip);
        }
    }

    private void Draw(XnaTexture texture, BlendState blend, in XnaMatrix world, in XnaMatrix projection,
        VertexPositionColorTexture[] vertices, int vertexCount, int[] indices, int triangles)
    {
        var d = Device;
        d.BlendState = blend;
        // With no depth test, later draws cover earlier ones whatever their z.
        d.DepthStencilState = DepthStencilState.None;
        if (_clip is { } clip)
        {
            d.RasterizerState = _scissored;
            d.ScissorRectangle = clip;
        }
        else d.RasterizerState = RasterizerState.CullNone;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.World = world;
        _effect.View = XnaMatrix.Identity;
        _effect.Projection = projection;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            // Apply sends the effect's matrices and texture to the device, so it must follow the
            // assignments above and precede the draw.
            pass.Apply();
            d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, triangles);
        }
    }

    /// <summary>
    /// A missing texture, or one without a device copy, draws as plain vertex colour.
    /// </summary>
    private XnaTexture GpuTexture(Texture? texture) => texture?.GetGpuTexture(Device) ?? _white;

    /// <summary>
    /// Both matrix types use row vectors with the translation in the fourth row, so elements are
    /// copied in place without transposing.
    /// </summary>
    private static XnaMatrix ToXna(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        // A disposed device has already taken its resources with it, so there is nothing left to
        // release.
        if (Device.IsDisposed) return;
        _effect.Dispose();
        _white.Dispose();
        KeepWhereMarked.Dispose();
        KeepWhereUnmarked.Dispose();
        _scissored.Dispose();
        foreach (var b in _brush) b?.Dispose();
    }
}
