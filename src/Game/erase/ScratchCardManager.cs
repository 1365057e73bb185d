using System.Numerics;
using Blushbox.Engine;

/// <summary>
/// The scene's holder of the surface shaders, the stamp image and the default stamp sizes. Every
/// <see cref="ScratchCard"/> registers here during its <see cref="ScratchCard.Init"/> and gets its materials.
/// </summary>
public sealed class ScratchCardManager : MMSingleton<ScratchCardManager>
{
    public const string DefaultBrushTexturePath = "Makeup/brush_stamp";

    public ScratchQuality _quality = ScratchQuality.High;
    /// <summary>The stamp image; its width in pixels is the size of a stamp of factor 1.</summary>
    public Texture? _brushTexture;
    public Shader? _maskShader;
    public Shader? _eraseShader;
    public Shader? _brushProgressShader;
    public Shader? _maskProgressCutOffShader;
    public Material? _spriteDefaultMat;
    public Shader? _brushShader;
    public Color _brushColor = Color.White;
    public bool _useGlobalSetting = true;
    public float _dotSize = 0.125f;
    public float _liningSize = 0.25f;
    public float _paintingMaxSize = 0.125f;
    public float _paintingMinSize = 0.1f;
    public float _paintingEnlargeSpeed = 0.05f;

    private bool _warnedMissing;

    public float DotSize => _dotSize;
    public float LiningSize => _liningSize;
    public float PaintingMaxSize => _paintingMaxSize;
    public float PaintingMinSize => _paintingMinSize;
    public float PaintingEnlargeSpeed => _paintingEnlargeSpeed;

    /// <summary>
    /// Sets every shader, the sprite material and the stamp image that are not set to the engine's built-in ones
    /// and the game's soft round stamp. Builders call it for the usual look; it is also the fallback.
    /// </summary>
    public void UseBuiltInDefaults()
    {
        _maskShader ??= Shader.SpriteErasedByMask;
        _eraseShader ??= Shader.Brush;
        _brushProgressShader ??= Shader.MarkedFraction;
        _maskProgressCutOffShader ??= Shader.MarkedFractionWithinSource;
        _spriteDefaultMat ??= new Material(Shader.Sprite);
        _brushShader ??= Shader.SpriteRevealedByMask;
        _brushTexture ??= Resources.Load<Texture2D>(DefaultBrushTexturePath) ?? SoftDot(64);
    }

    /// <summary>Equips a surface: its three materials, brush colour, quality and, with the global setting, its sizes.</summary>
    public void Resign2Scratch(ScratchCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        WarnAndFillMissing();
        var spriteTexture = card.MaskTexture?.Sprite?.Texture;
        if (card.Mode == BrushMode.Erase)
        {
            card.SurfaceMat = new Material(_maskShader!) { MainTexture = spriteTexture };
            card.BrushMat = new Material(_eraseShader!) { MainTexture = _brushTexture };
            card.BrushColor = Color.White;
        }
        else
        {
            card.SurfaceMat = new Material(_brushShader!) { MainTexture = spriteTexture };
            card.BrushMat = new Material(_spriteDefaultMat!) { MainTexture = _brushTexture };
            card.BrushColor = _brushColor;
        }
        card.ProgressMat = new Material(card.ScratchSurfaceSpriteHasAlpha ? _maskProgressCutOffShader! : _brushProgressShader!);
        card.RenderTextureQuality = _quality;
        if (!_useGlobalSetting) return;
        card.DotSize = _dotSize;
        card.LiningSize = _liningSize;
        card.PaintingMaxSize = _paintingMaxSize;
        card.PaintingMinSize = _paintingMinSize;
        card.PaintingEnlargeSpeed = _paintingEnlargeSpeed;
    }

    private void WarnAndFillMissing()
    {
        var missing = new List<string>(0);
        if (_maskShader == null) missing.Add(nameof(_maskShader));
        if (_eraseShader == null) missing.Add(nameof(_eraseShader));
        if (_brushProgressShader == null) missing.Add(nameof(_brushProgressShader));
        if (_maskProgressCutOffShader == null) missing.Add(nameof(_maskProgressCutOffShader));
        if (_spriteDefaultMat == null) missing.Add(nameof(_spriteDefaultMat));
        if (_brushShader == null) missing.Add(nameof(_brushShader));
        if (_brushTexture == null) missing.Add(nameof(_brushTexture));
        if (missing.Count == 0) return;
        if (!_warnedMissing) Log.Warning($"ScratchCardManager '{Name}' has no {string.Join(", ", missing)}; using the built-in ones");
        _warnedMissing = true;
        UseBuiltInDefaults();
    }

    /// <summary>A white round stamp fading to its rim, for when the game's stamp image is missing.</summary>
    private static Texture2D SoftDot(int size)
    {
        var t = new Texture2D(size, size) { Name = "Soft Dot" };
        var centre = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / (size / 2f);
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(1 - d * d, 0, 1)));
            }
        t.Apply();
        return t;
    }
}
