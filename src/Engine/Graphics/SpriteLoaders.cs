using System.Numerics;
using System.Text.Json;

namespace Blushbox.Engine;

/// <summary>
/// Loads pictures, sprites and atlases from the resource folder: <c>{path}.png</c> with an optional
/// <c>{path}.sprite.json</c>, and <c>{path}.atlas.json</c> beside its page PNGs.
/// </summary>
public static class SpriteLoaders
{
    private sealed class SpriteMeta
    {
        public float? pivotX { get; set; }
        public float? pivotY { get; set; }
        public float? ppu { get; set; }
        public float[]? border { get; set; }
    }

    private sealed class AtlasPage
    {
        public string file { get; set; } = "";
        public int width { get; set; }
        public int height { get; set; }
    }

    private sealed class AtlasSprite
    {
        public string name { get; set; } = "";
        public int page { get; set; }
        public int x { get; set; }
        public int y { get; set; }
        public int w { get; set; }
        public int h { get; set; }
        public float? pivotX { get; set; }
        public float? pivotY { get; set; }
        public float? ppu { get; set; }
        public float[]? border { get; set; }
    }

    private sealed class AtlasFile
    {
        public List<AtlasPage> pages { get; set; } = new();
        public List<AtlasSprite> sprites { get; set; } = new();
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Teaches <see cref="Resources.Load{T}"/> textures, sprites and atlases.</summary>
    public static void Register()
    {
        Resources.RegisterLoader(LoadTexture);
        Resources.RegisterLoader(LoadSprite);
        Resources.RegisterLoader(LoadAtlas);
    }

    /// <summary>
    /// A picture from the resource folder. Only its header is read now; the pixels are decoded when it is first
    /// drawn or read, and given up after upload unless something reads them.
    /// </summary>
    public static Texture2D? LoadTexture(string path)
    {
        var file = Resources.FindFile(path, [".png"]);
        if (file == null) return null;
        if (Texture2D.ReadSize(file) is not var (width, height))
        {
            Log.Warning($"Image '{path}' could not be decoded: not a picture");
            return null;
        }
        return Texture2D.FromFile(file, width, height, path, whole: true);
    }

    /// <summary>
    /// Starts decoding a picture of the resource folder (a sprite's or a texture's) on a worker, so its first draw
    /// within <paramref name="frames"/> frames only uploads it. Pixels not drawn by then are let go. False when there
    /// is no such picture or enough is waiting already (it is then decoded when drawn, as without this).
    /// <paramref name="drawnLarge"/>: drawn above half size even in a small window (on the zoomed doll), so kept whole
    /// on the device. Main thread.
    /// </summary>
    public static bool DecodeAhead(string path, int frames = 120, bool drawnLarge = false) =>
        Resources.FindFile(path, [".png"]) is { } file && Texture2D.DecodeAhead(file, mayHalve: !drawnLarge, frames);

    /// <summary>Lets go of a picture's decode ahead that was not drawn (a screen that will not show it after all).</summary>
    public static void ForgetDecodeAhead(string path)
    {
        if (Resources.FindFile(path, [".png"]) is { } file) Texture2D.ForgetAhead(file);
    }

    public static Sprite? LoadSprite(string path)
    {
        var texture = LoadTexture(path);
        if (texture == null) return null;
        var meta = new SpriteMeta();
        var metaFile = Resources.FindFile(path, [".sprite.json"]);
        if (metaFile != null)
        {
            try { meta = JsonSerializer.Deserialize<SpriteMeta>(Utf8Text.ReadFile(metaFile), Options) ?? meta; }
            catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException)
            {
                Log.Error($"Sprite settings '{path}' are broken, defaults used: {e.Message}");
            }
        }
        var name = path[(path.LastIndexOf('/') + 1)..];
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height),
            new Vector2(meta.pivotX ?? 0.5f, meta.pivotY ?? 0.5f), meta.ppu ?? 100f, Border(meta.border), name);
    }

    private const string AtlasIndexKind = "atlas index";

    private static AtlasFile? ReadAtlasIndex(string file) => JsonSerializer.Deserialize<AtlasFile>(Utf8Text.ReadFile(file), Options);

    /// <summary>Starts reading an atlas's index on a worker for a later load to take (its pages are read when drawn).</summary>
    public static void PreloadAtlas(string path)
    {
        if (Resources.FindFile(path, [".atlas.json"]) is { } file) ContentPreload.Start(AtlasIndexKind, file, ReadAtlasIndex);
    }

    public static SpriteAtlas? LoadAtlas(string path)
    {
        var file = Resources.FindFile(path, [".atlas.json"]);
        if (file == null) return null;
        using var _ = StepTrace.On ? StepTrace.Time($"atlas '{path}' read") : default;
        AtlasFile? index;
        try { index = ContentPreload.TryTake<AtlasFile>(AtlasIndexKind, file, out var early) ? early : ReadAtlasIndex(file); }
        catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException)
        {
            Log.Error($"Atlas '{path}' is broken: {e.Message}");
            return null;
        }
        if (index == null) return null;

        var folder = Path.GetDirectoryName(file)!;
        var pages = new List<Texture2D>();
        // Pages that could not be had stay as blank stand-ins; their sprites are left out with one message.
        var lostPages = new HashSet<int>();
        for (var i = 0; i < index.pages.Count; i++)
        {
            var page = index.pages[i];
            // A page name comes from a file: it must stay inside the atlas's folder.
            var pagePath = Path.GetFullPath(Path.Combine(folder, page.file));
            // Pages are read when first drawn: a doll draws few of the pages its atlas holds.
            // The size the index declares is trusted until the page is read; without one the file's header tells.
            var size = !pagePath.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(pagePath)
                ? null
                : page is { width: > 0, height: > 0 } ? (page.width, page.height) : Texture2D.ReadSize(pagePath);
            var texture = size is var (width, height) ? Texture2D.FromFile(pagePath, width, height, page.file) : null;
            if (texture == null) lostPages.Add(i);
            pages.Add(texture ?? new Texture2D(1, 1));
        }

        var sprites = new List<Sprite>();
        var lostSprites = new int[pages.Count];
        foreach (var s in index.sprites)
        {
            if (lostPages.Contains(s.page))
            {
                lostSprites[s.page]++;
                continue;
            }
            if (s.page < 0 || s.page >= pages.Count || s.w <= 0 || s.h <= 0 ||
                s.x < 0 || s.y < 0 || s.x + s.w > pages[s.page].Width || s.y + s.h > pages[s.page].Height)
            {
                Log.Warning($"Atlas '{path}': sprite '{s.name}' lies outside its page and is skipped");
                continue;
            }
            sprites.Add(new Sprite(pages[s.page], new Rect(s.x, s.y, s.w, s.h),
                new Vector2(s.pivotX ?? 0.5f, s.pivotY ?? 0.5f), s.ppu ?? 100f, Border(s.border), s.name));
        }
        foreach (var i in lostPages)
            Log.Error($"Atlas '{path}': page '{index.pages[i].file}' is missing or not a picture; its {lostSprites[i]} sprites are left out");
        return new SpriteAtlas(path, pages, sprites);
    }

    private static Vector4 Border(float[]? b) => b is { Length: 4 } ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
}
