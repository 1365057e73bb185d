namespace Blushbox.Engine;

/// <summary>
/// A <see cref="Shader"/> with values for its named properties: textures, numbers (read as int or float) and
/// colours. Properties the shader does not declare may be set but are not read.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, float> _numbers;
    private readonly Dictionary<string, Color> _colors;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        _textures = new();
        _numbers = new();
        _colors = new();
    }

    /// <summary>A copy with the same shader and property values, changed independently afterwards.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        _textures = new(source._textures);
        _numbers = new(source._numbers);
        _colors = new(source._colors);
    }

    public Shader Shader { get; set; }
    public string Name { get; set; }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    /// <summary>"_Color", white unless set.</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    /// <summary>Whether the shader reads this property.</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _numbers[name] = value;
    public void SetInt(string name, int value) => _numbers[name] = value;

    /// <summary>The value set, else the shader's default, else 0.</summary>
    public float GetFloat(string name) =>
        _numbers.TryGetValue(name, out var v) ? v : Shader.TryGetDefault(name, out var d) ? d : 0f;

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetColor(string name, Color color) => _colors[name] = color;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public override string ToString() => Name;
}
