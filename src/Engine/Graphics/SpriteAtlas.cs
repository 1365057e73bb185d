namespace Blushbox.Engine;

/// <summary>Sprites cut from one or more page textures, found by name.</summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages;

    public SpriteAtlas(string name, IEnumerable<Texture2D> pages, IEnumerable<Sprite> sprites)
    {
        Name = name;
        _pages = pages.ToList();
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string Name { get; }
    public int SpriteCount => _sprites.Count;
    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public IEnumerable<Sprite> GetSprites() => _sprites.Values;

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
    }
}
