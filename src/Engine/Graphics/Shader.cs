namespace Blushbox.Engine;

internal enum ShaderKind { Sprite, Brush, SpriteErasedByMask, SpriteRevealedByMask, MarkedFraction, MarkedFractionWithinSource }

/// <summary>Names of the properties the built-in shaders read.</summary>
public static class ShaderProperty
{
    public const string MainTex = "_MainTex", Color = "_Color", MaskTex = "_MaskTex", SourceTex = "_SourceTex",
        BlendOpValue = "_BlendOpValue", Threshold = "_Threshold";
}

/// <summary>How a draw combines its colour with the target: the device's blend equations, source and target weighted 1.</summary>
public enum BlendOperation { Add = 0, Subtract = 1, ReverseSubtract = 2, Min = 3, Max = 4 }

/// <summary>
/// One of the engine's built-in ways of drawing, chosen by name (there is no shader compiler here). Each declares
/// the material properties it reads and their defaults.
/// </summary>
public sealed class Shader
{
    private readonly Dictionary<string, float> _numbers;
    private readonly HashSet<string> _properties;

    private Shader(string name, ShaderKind kind, string[] textures, params (string Name, float Default)[] numbers)
    {
        Name = name;
        Kind = kind;
        _numbers = numbers.ToDictionary(n => n.Name, n => n.Default);
        _properties = [.. textures, ShaderProperty.Color, .. _numbers.Keys];
    }

    /// <summary>Textured and tinted by vertex colour and "_Color", blended over the target.</summary>
    public static Shader Sprite { get; } = new("Engine/Sprite", ShaderKind.Sprite, [ShaderProperty.MainTex]);

    /// <summary>
    /// Accumulates "_MainTex" tinted by vertex colour into the target with the <see cref="BlendOperation"/> in
    /// "_BlendOpValue" (default <see cref="BlendOperation.Max"/>): made for painting masks.
    /// </summary>
    public static Shader Brush { get; } = new("Engine/Brush", ShaderKind.Brush, [ShaderProperty.MainTex], (ShaderProperty.BlendOpValue, (float)BlendOperation.Max));

    /// <summary>For sprite renderers: the sprite, hidden where "_MaskTex" has alpha (the mask spans the whole texture).</summary>
    public static Shader SpriteErasedByMask { get; } = new("Engine/Sprite Erased By Mask", ShaderKind.SpriteErasedByMask, [ShaderProperty.MainTex, ShaderProperty.MaskTex]);

    /// <summary>For sprite renderers: the sprite, shown only where "_MaskTex" has alpha.</summary>
    public static Shader SpriteRevealedByMask { get; } = new("Engine/Sprite Revealed By Mask", ShaderKind.SpriteRevealedByMask, [ShaderProperty.MainTex, ShaderProperty.MaskTex]);

    /// <summary>
    /// Fills the mesh with grey (f, f, f, 1) where f is the share of "_MainTex" pixels whose alpha is above "_Threshold".
    /// The texture is read back when the draw runs, so draw it only when a figure is wanted.
    /// </summary>
    public static Shader MarkedFraction { get; } = new("Engine/Marked Fraction", ShaderKind.MarkedFraction, [ShaderProperty.MainTex], (ShaderProperty.Threshold, 0.5f));

    /// <summary>As <see cref="MarkedFraction"/>, counting only pixels where "_SourceTex" (stretched over the mask) has alpha above the threshold.</summary>
    public static Shader MarkedFractionWithinSource { get; } =
        new("Engine/Marked Fraction Within Source", ShaderKind.MarkedFractionWithinSource, [ShaderProperty.MainTex, ShaderProperty.SourceTex], (ShaderProperty.Threshold, 0.5f));

    private static readonly Shader[] BuiltIn = [Sprite, Brush, SpriteErasedByMask, SpriteRevealedByMask, MarkedFraction, MarkedFractionWithinSource];

    public string Name { get; }
    internal ShaderKind Kind { get; }
    internal bool MasksSprite => Kind is ShaderKind.SpriteErasedByMask or ShaderKind.SpriteRevealedByMask;

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name) => Array.Find(BuiltIn, s => s.Name == name);

    public bool HasProperty(string name) => _properties.Contains(name);

    internal bool TryGetDefault(string name, out float value) => _numbers.TryGetValue(name, out value);

    public override string ToString() => Name;
}
