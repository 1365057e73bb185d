using System.Numerics;
using Blushbox.Engine;

/// <summary>What a stamp does to the surface.</summary>
public enum BrushMode
{
    /// <summary>Stamps reveal the sprite.</summary>
    Brush = 0,
    /// <summary>Stamps hide the sprite.</summary>
    Erase = 1,
}

/// <summary>How queued finger positions become stamps.</summary>
public enum BrushStep
{
    /// <summary>A separate stamp at every position.</summary>
    Dot = 0,
    /// <summary>Lines of stamps between positions.</summary>
    Lining = 1,
    /// <summary>Lines with the painting size, the stamps optionally growing while the finger rests.</summary>
    Painting = 2,
}

/// <summary>Divides the mask's width and height.</summary>
public enum ScratchQuality { High = 1, Medium = 2, Low = 4 }

/// <summary>
/// Turns a sprite into a surface the finger erases or paints. Queued world positions become brush stamps drawn
/// into an off-screen mask once a frame, and the sprite's material hides (erase) or shows (brush) the sprite where
/// the mask is marked. Materials and shared stamp settings come from the <see cref="ScratchCardManager"/>; an
/// optional <see cref="global::EraseProgress"/> reports how much of the mask is marked.
/// </summary>
public sealed class ScratchCard : Component
{
    public const string MainTexProperty = "_MainTex", MaskTexProperty = "_MaskTex", SourceTexProperty = "_SourceTex",
        BlendOpShaderParam = "_BlendOpValue";

    // Positions farther outside than this many surface sizes are taken for bad input, not a stroke off the edge.
    private const float FarOutside = 64f;

    public BrushMode _mode;
    public BrushStep _step;
    public bool _scratchSurfaceSpriteHasAlpha = true;
    public EraseProgress? _eraseProgress;
    public SpriteRenderer? _maskTexture;
    private RenderTexture? _renderTexture;
    public bool _isEnlarge;
    public float _dotSize = 0.125f;
    public float _liningSize = 0.25f;
    public float _paintingMaxSize = 0.125f;
    public float _paintingMinSize = 0.1f;
    public float _paintingEnlargeSpeed = 0.05f;
    private bool _initialize;
    private string _scratchName = "";
    private Material? _brushMat;
    private Material? _progressMat;
    private Material? _surfaceMat;
    private Color _brushColor = Color.White;
    private ScratchQuality _renderTextureQuality = ScratchQuality.High;
    public Action? onInitialize;
    private Vector2 _boundsSize;
    private Vector2 _imageSize;
    private Mesh? _mesh;
    private CommandBuffer? _commandBuffer;
    private RenderTexture? _rti;
    private Bounds _localBounds = new(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0));
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector3> _pos = new();
    private readonly List<float> _enLargeSize = new();

    // Where the sprite sits in its texture (pixels from the lower-left corner) and its drawn rectangle in local units.
    private Rect _spritePixels;
    private Vector2 _boundsMin;
    private Warned _warned;

    [Flags]
    private enum Warned { Destroyed = 1, NoSprite = 2, ZeroSize = 4, NoManager = 8, NotFinite = 16, FarOutside = 32, Quality = 64, NoBrush = 128 }

    public Material? BrushMat { set => _brushMat = value; }
    public Material? ProgressMat { set => _progressMat = value; }
    public Material? SurfaceMat { get => _surfaceMat; set => _surfaceMat = value; }
    public bool ScratchSurfaceSpriteHasAlpha => _scratchSurfaceSpriteHasAlpha;
    public bool IsEnlarge { get => _isEnlarge; set => _isEnlarge = value; }
    public ScratchQuality RenderTextureQuality { set => _renderTextureQuality = value; }
    public SpriteRenderer? MaskTexture => _maskTexture;
    public BrushMode Mode => _mode;
    public Color BrushColor { get => _brushColor; set => _brushColor = value; }
    public float DotSize { get => _dotSize; set => _dotSize = value; }
    public float LiningSize { get => _liningSize; set => _liningSize = value; }
    public float PaintingMaxSize { get => _paintingMaxSize; set => _paintingMaxSize = value; }
    public float PaintingMinSize { get => _paintingMinSize; set => _paintingMinSize = value; }
    public float PaintingEnlargeSpeed { get => _paintingEnlargeSpeed; set => _paintingEnlargeSpeed = value; }
    public EraseProgress? EraseProgress => _eraseProgress;
    public RenderTexture? RenderTexture => _renderTexture;

    public bool IsInitialized => _initialize;
    internal Material? BrushMaterial => _brushMat;
    internal Material? ProgressMaterial => _progressMat;
    public string ScratchName => _scratchName;

    /// <summary>Positions waiting to be drawn (with growing stamps, those still growing).</summary>
    internal int QueuedCount => _pos.Count;

    /// <summary>Prepares the mask and the materials; does nothing when already prepared.</summary>
    public void Init(string name)
    {
        if (_initialize) return;
        if (IsDestroyed || SceneObject == null || SceneObject.IsDestroyed)
        {
            WarnOnce(Warned.Destroyed, "was destroyed; it cannot be initialised");
            return;
        }
        var surface = _maskTexture;
        if (!surface.Exists() || surface!.Sprite is not { } sprite)
        {
            WarnOnce(Warned.NoSprite, "has no surface sprite with a texture; it stays as it is");
            return;
        }
        var local = surface.LocalBounds;
        if (!(local.Width > 0 && local.Height > 0 && float.IsFinite(local.Width) && float.IsFinite(local.Height)))
        {
            WarnOnce(Warned.ZeroSize, $"surface '{surface.Name}' has no size; it stays as it is");
            return;
        }

        _scratchName = name ?? "";
        _mesh = new Mesh(_scratchName);
        _commandBuffer = new CommandBuffer(_scratchName);

        FindManager().Resign2Scratch(this);
        if (_mode == BrushMode.Erase) _brushMat?.SetInt(BlendOpShaderParam, 0);

        _localBounds = new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0));
        var texture = sprite.Texture;
        _imageSize = new Vector2(texture.Width, texture.Height);
        _boundsSize = local.Size;
        _boundsMin = local.Min;
        _spritePixels = new Rect(sprite.Rect.X, texture.Height - sprite.Rect.Y - sprite.Rect.Height, sprite.Rect.Width, sprite.Rect.Height);

        var quality = (int)_renderTextureQuality;
        if (quality < 1)
        {
            WarnOnce(Warned.Quality, $"quality {quality} is no divisor; using {ScratchQuality.High}");
            _renderTextureQuality = ScratchQuality.High;
            quality = 1;
        }
        var width = Math.Max(1, (int)(texture.Width / (float)quality));
        var height = Math.Max(1, (int)(texture.Height / (float)quality));
        _renderTexture = new RenderTexture(width, height) { Name = _scratchName };
        _surfaceMat!.SetTexture(MaskTexProperty, _renderTexture);
        _rti = _renderTexture;

        if (_eraseProgress.Exists() && _progressMat != null)
        {
            _progressMat.SetTexture(MainTexProperty, _renderTexture);
            if (_progressMat.HasProperty(SourceTexProperty)) _progressMat.SetTexture(SourceTexProperty, _surfaceMat.MainTexture);
            _eraseProgress!.Setup(_scratchName, _progressMat);
        }

        surface.Material = _surfaceMat;
        ClearRenderTexture();
        onInitialize?.Invoke();
        _initialize = true;
    }

    /// <summary>Frees the mask and the mesh; a released surface can be initialised again.</summary>
    public void Release()
    {
        if (!_initialize) return;
        ClearLineData();
        ClearMeshData();
        if (_renderTexture != null)
        {
            // The sprite and the meter stop reading the freed mask, so it is not made again behind our back.
            if (_surfaceMat?.GetTexture(MaskTexProperty) == _renderTexture) _surfaceMat.SetTexture(MaskTexProperty, null);
            if (_progressMat?.GetTexture(MainTexProperty) == _renderTexture) _progressMat.SetTexture(MainTexProperty, null);
            if (_renderTexture.IsCreated) _renderTexture.Release();
            _renderTexture.Dispose();
            _renderTexture = null;
            _rti = null;
        }
        _commandBuffer?.Release();
        _commandBuffer = null;
        _mesh = null;
        _initialize = false;
    }

    protected override void OnDestroyed() => Release();

    /// <summary>Queues a world position for this frame's stamps; ignored until initialised.</summary>
    public void AddLineData(Vector3 position)
    {
        if (!_initialize) return;
        Queue(position);
    }

    /// <summary>Queues every position, initialised or not.</summary>
    public void AddLineData(IReadOnlyList<Vector3>? positions)
    {
        if (positions == null) return;
        for (var i = 0; i < positions.Count; i++) Queue(positions[i]);
    }

    private void Queue(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            WarnOnce(Warned.NotFinite, $"position {position} is not a number; ignored");
            return;
        }
        _pos.Add(position);
        if (_step == BrushStep.Painting && _isEnlarge) _enLargeSize.Add(_paintingMinSize);
    }

    /// <summary>Forgets the queued positions, so the next touch does not join the last one.</summary>
    public void ClearLineData()
    {
        _pos.Clear();
        _enLargeSize.Clear();
    }

    /// <summary>Clears the mask to transparent black, then forgets the queued positions and stamps.</summary>
    public void ClearRenderTexture()
    {
        ClearMask(Color.Clear);
        ClearLineData();
        ClearMeshData();
    }

    /// <summary>Forgets the queued positions and stamps, then clears the mask to the colour; only when initialised.</summary>
    public void ClearRenderTexture(Color color)
    {
        if (!_initialize) return;
        ClearLineData();
        ClearMeshData();
        ClearMask(color);
    }

    private void ClearMask(Color color)
    {
        if (_rti == null || _commandBuffer == null) return;
        _commandBuffer.Clear();
        _commandBuffer.SetRenderTarget(_rti);
        _commandBuffer.ClearRenderTarget(color);
        Graphics.ExecuteCommandBuffer(_commandBuffer);
    }

    private void ClearMeshData()
    {
        _vertices.Clear();
        _triangles.Clear();
        _uv.Clear();
        _colors.Clear();
        _mesh?.Clear();
    }

    protected override void OnFrame()
    {
        if (!_initialize) return;
        switch (_step)
        {
            case BrushStep.Dot:
                if (_pos.Count < 2) return;
                ScratchHole(_pos, _dotSize);
                ClearLineData();
                break;
            case BrushStep.Lining:
                if (_pos.Count < 2) return;
                ScratchLine(_pos, _liningSize);
                KeepLastPosition();
                break;
            case BrushStep.Painting when _isEnlarge:
                if (_pos.Count == 0) return;
                ScratchLine(_pos, _enLargeSize);
                break;
            case BrushStep.Painting:
                if (_pos.Count == 0) return;
                ScratchLine(_pos, _paintingMaxSize);
                KeepLastPosition();
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (!_initialize || _step != BrushStep.Painting || !_isEnlarge || _pos.Count == 0) return;
        // Positions queued before growing was switched on start growing from the smallest size.
        while (_enLargeSize.Count < _pos.Count) _enLargeSize.Add(_paintingMinSize);
        var growth = _paintingEnlargeSpeed * Time.DeltaTime;
        var kept = 0;
        for (var i = 0; i < _pos.Count; i++)
        {
            var size = _enLargeSize[i] + growth;
            if (size > _paintingMaxSize) continue;
            _pos[kept] = _pos[i];
            _enLargeSize[kept] = size;
            kept++;
        }
        _pos.RemoveRange(kept, _pos.Count - kept);
        _enLargeSize.RemoveRange(kept, _enLargeSize.Count - kept);
    }

    private void KeepLastPosition()
    {
        if (_pos.Count > 1) _pos.RemoveRange(0, _pos.Count - 1);
        if (_enLargeSize.Count > _pos.Count) _enLargeSize.RemoveRange(0, _enLargeSize.Count - _pos.Count);
    }

    /// <summary>One stamp of the size factor at every position whose stamp touches the surface.</summary>
    public void ScratchHole(IReadOnlyList<Vector3> positions, float size)
    {
        ClearMeshData();
        if (!_initialize) return;
        for (var i = 0; i < positions.Count; i++)
        {
            var p = GetScratchPosition(positions[i]);
            if (!Usable(p)) continue;
            AddStampIfInBounds(p, size);
        }
        DrawQuads();
    }

    /// <summary>Lines of stamps of one size factor through the positions (see <see cref="ScratchLine(IReadOnlyList{Vector3}, IReadOnlyList{float})"/>).</summary>
    public void ScratchLine(IReadOnlyList<Vector3> positions, float size) => Line(positions, size, null);

    /// <summary>
    /// Lines of stamps through the positions: 0 to 1, then on to every odd index. A segment of d image pixels gets
    /// ⌊d⌋ stamps (here ⌊d⌋ divided by the quality), each sized by the entry at the segment's start.
    /// </summary>
    public void ScratchLine(IReadOnlyList<Vector3> positions, IReadOnlyList<float> sizes) => Line(positions, 0, sizes);

    private void Line(IReadOnlyList<Vector3> positions, float size, IReadOnlyList<float>? sizes)
    {
        if (positions.Count < 2 || !_initialize) return;
        ClearMeshData();
        var start = 0;
        for (var end = 1; end < positions.Count; end = end == 1 ? 3 : end + 2)
        {
            if (sizes == null) Segment(positions[start], positions[end], size, 1);
            else if (start < sizes.Count) Segment(positions[start], positions[end], sizes[start], (int)_renderTextureQuality);
            start = end;
        }
        DrawQuads();
    }

    private void Segment(Vector3 from, Vector3 to, float size, int divisor)
    {
        var a = GetScratchPosition(from);
        var b = GetScratchPosition(to);
        if (!Usable(a) || !Usable(b)) return;
        var n = (int)Vector2.Distance(a, b) / Math.Max(1, divisor);
        if (n == 0) return;
        if (n == 1)
        {
            AddStampIfInBounds((a + b) * 0.5f, size);
            return;
        }
        var along = b - a;
        for (var j = 0; j < n; j++) AddStampIfInBounds(a + along * j / (n - 1), size);
    }

    private bool Usable(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            WarnOnce(Warned.NotFinite, "a position has no place on the surface (is it scaled to nothing?); no stamp drawn");
            return false;
        }
        var reach = FarOutside * MathF.Max(_imageSize.X, _imageSize.Y);
        if (p.X < -reach || p.Y < -reach || p.X > _imageSize.X + reach || p.Y > _imageSize.Y + reach)
        {
            WarnOnce(Warned.FarOutside, $"image position {p} is far outside the surface; no stamp drawn there");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The image position in pixels (from the texture's lower-left corner) under a world position. The local position
    /// and the bounds are both taken at the surface's world scale, so a scaled surface is stamped under the finger.
    /// Not a number when the surface is not prepared or is scaled to nothing.
    /// </summary>
    public Vector2 GetScratchPosition(Vector3 position)
    {
        if (_maskTexture == null || _boundsSize.X <= 0 || _boundsSize.Y <= 0) return new Vector2(float.NaN);
        var transform = _maskTexture.Transform;
        var local = transform.InverseTransformPoint(position);
        var scale = transform.LossyScale;
        float boundsX = _boundsSize.X * scale.X, boundsY = _boundsSize.Y * scale.Y;
        var x = (local.X * scale.X - _boundsMin.X * scale.X) * _spritePixels.Width / boundsX + _spritePixels.X;
        var y = (local.Y * scale.Y - _boundsMin.Y * scale.Y) * _spritePixels.Height / boundsY + _spritePixels.Y;
        return new Vector2(x, y);
    }

    /// <summary>True when a corner of the rectangle (normalised mask coordinates) lies inside the mask, borders included.</summary>
    public bool IsInBounds(Rect rect)
    {
        return Inside(rect.XMin, rect.YMin) || Inside(rect.XMax, rect.YMin) || Inside(rect.XMin, rect.YMax) || Inside(rect.XMax, rect.YMax);

        bool Inside(float x, float y) => _localBounds.Contains(new Vector3(x, y, 0));
    }

    /// <summary>The stamp of size factor <paramref name="size"/> centred on an image position, in normalised mask coordinates.</summary>
    internal Rect StampRect(Vector2 imagePosition, float size)
    {
        var side = size * BrushWidth;
        return new Rect((imagePosition.X - side / 2) / _imageSize.X, (imagePosition.Y - side / 2) / _imageSize.Y,
            side / _imageSize.X, side / _imageSize.Y);
    }

    private float BrushWidth => _brushMat?.MainTexture?.Width ?? 0;

    private void AddStampIfInBounds(Vector2 imagePosition, float size)
    {
        if (!(size > 0) || !float.IsFinite(size)) return;
        var r = StampRect(imagePosition, size);
        if (!IsInBounds(r)) return;
        var first = _vertices.Count;
        _vertices.Add(new Vector3(r.XMin, r.YMax, 0));
        _vertices.Add(new Vector3(r.XMax, r.YMax, 0));
        _vertices.Add(new Vector3(r.XMax, r.YMin, 0));
        _vertices.Add(new Vector3(r.XMin, r.YMin, 0));
        _uv.Add(new Vector2(0, 1));
        _uv.Add(new Vector2(1, 1));
        _uv.Add(new Vector2(1, 0));
        _uv.Add(new Vector2(0, 0));
        for (var i = 0; i < 4; i++) _colors.Add(_brushColor);
        _triangles.Add(first);
        _triangles.Add(first + 1);
        _triangles.Add(first + 2);
        _triangles.Add(first + 2);
        _triangles.Add(first + 3);
        _triangles.Add(first);
    }

    /// <summary>All of this frame's stamps as one mesh, drawn into the mask at once.</summary>
    private void DrawQuads()
    {
        if (_vertices.Count == 0 || _mesh == null || _commandBuffer == null || _rti == null) return;
        if (_brushMat == null)
        {
            WarnOnce(Warned.NoBrush, "has no brush material; no stamp drawn");
            return;
        }
        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetUVs(_uv);
        _mesh.SetColors(_colors);
        _mesh.SetTriangles(_triangles);
        _commandBuffer.Clear();
        _commandBuffer.SetOrthographic01();
        _commandBuffer.SetRenderTarget(_rti);
        _commandBuffer.DrawMesh(_mesh, Matrix4x4.Identity, _brushMat);
        Graphics.ExecuteCommandBuffer(_commandBuffer);
    }

    /// <summary>A readable copy of the mask now (transparent without a graphics device); null before <see cref="Init"/>.</summary>
    public Texture2D? GetScratchTexture() => _renderTexture?.ToTexture2D();

    private ScratchCardManager FindManager()
    {
        if (ScratchCardManager.HasInstance || Scenes.FindObjectOfType<ScratchCardManager>() != null) return ScratchCardManager.Instance;
        WarnOnce(Warned.NoManager, "found no ScratchCardManager in the scene; using the built-in shaders and stamp");
        var manager = ScratchCardManager.Instance;
        manager.UseBuiltInDefaults();
        return manager;
    }

    private void WarnOnce(Warned what, string message)
    {
        if ((_warned & what) != 0) return;
        _warned |= what;
        var name = _scratchName.Length > 0 ? _scratchName : SceneObject?.Name ?? "";
        Log.Warning($"ScratchCard '{name}' {message}");
    }
}
