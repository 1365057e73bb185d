namespace Blushbox.Engine.Skeletal;

/// <summary>
/// The sprites the puppets on screen wear, copied into one picture they share (each sprite once), so a puppet
/// draws in one call or very few: her skins lie on pages of their own, and her slots alternate between them. The
/// copy is made on a worker (the pages are decoded there, row by row, and dropped) and uploaded on the main thread;
/// until it holds what a puppet shows she is not drawn, and a sprite it lacks later is drawn from its page if that
/// is already on the device, or left out for the frames the next copy takes. Each sprite is copied with a one-pixel
/// ring of what surrounds it on its page (its edge repeated at the page's border), so filtering samples exactly what
/// it sampled there. The pictures go when the last puppet does.
/// </summary>
internal sealed class PuppetTextures
{
    /// <summary>The copy every puppet of the device shares.</summary>
    internal static PuppetTextures Shared { get; } = new("puppets");

    // The largest texture every device of the profile the game asks for takes.
    internal const int MaxSize = 4096;
    // Pages decoded at once: more raises the peak memory and hardly the speed.
    private const int DecodersAtOnce = 2;
    // Copies are made one at a time, so a screen of five dolls does not decode fifteen pages at once.
    private static readonly SemaphoreSlim OneAtATime = new(1, 1);

    private readonly Dictionary<Sprite, Sprite> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _pictures = new();
    private readonly HashSet<Sprite> _wanted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, HashSet<Sprite>> _shownBy = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _inJob = new(ReferenceEqualityComparer.Instance);
    private readonly string _name;
    private Task<Composed>? _job;
    private static int _lastTakenFrame = -1;
    private static int _pendingCount;

    /// <summary>Pictures being made or waiting to be taken in, over all puppets (benchmarks draw once there are none).</summary>
    internal static int PendingCount => Volatile.Read(ref _pendingCount);

    private PuppetTextures(string name) => _name = name;

    /// <summary>Whether a copy was ever shown: before that the puppet waits for it rather than be drawn in parts.</summary>
    public bool HasPicture => _pictures.Count > 0;

    public bool Pending => _job != null || _staging != null;

    /// <summary>A copy went wrong: the puppets draw from their pages until the last of them goes.</summary>
    public bool Failed { get; private set; }

    /// <summary>Pictures made and not yet released (for checks).</summary>
    public IReadOnlyList<Texture2D> Pictures => _pictures;

    /// <summary>Can this sprite be copied: a whole-pixel rectangle of a picture whose pixels can be had off the main thread.</summary>
    public static bool CanCopy(Sprite s) =>
        s.Texture is Texture2D t && t.CanReadOffThread && s.Rect.X == MathF.Floor(s.Rect.X) && s.Rect.Y == MathF.Floor(s.Rect.Y) &&
        s.Rect.Width == MathF.Floor(s.Rect.Width) && s.Rect.Height == MathF.Floor(s.Rect.Height) &&
        s.Rect.Width + 2 <= MaxSize && s.Rect.Height + 2 <= MaxSize;

    /// <summary>The copy of <paramref name="sprite"/> in the pictures, if they have one yet.</summary>
    public bool TryMap(Sprite sprite, out Sprite copy) => _map.TryGetValue(sprite, out copy!);

    /// <summary>
    /// Asks for pictures that hold what <paramref name="owner"/> shows too. What the pictures hold is kept while
    /// they stay under twice what the puppets show, so an animation that swaps a few images (a blink) or a puppet
    /// that goes does not make them again and again.
    /// </summary>
    public void Want(object owner, IReadOnlyList<PuppetQuad> quads, IReadOnlyList<Sprite> mayShow)
    {
        if (Failed) return;
        if (!_shownBy.TryGetValue(owner, out var shown)) _shownBy[owner] = shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var added = false;
        shown.Clear();
        for (var i = 0; i < quads.Count; i++)
        {
            var s = quads[i].Sprite;
            if (!CanCopy(s)) continue;
            shown.Add(s);
            if (!_map.ContainsKey(s) && !_inJob.Contains(s) && _wanted.Add(s)) added = true;
        }
        if (!added) return;
        // What she may show next goes in too, while it stays small beside what she shows.
        long shownArea = 0, extra = 0;
        foreach (var s in shown) shownArea += AreaOf(s);
        foreach (var s in mayShow)
            if (CanCopy(s) && !shown.Contains(s) && !_map.ContainsKey(s) && !_inJob.Contains(s) && extra + AreaOf(s) <= shownArea / 4 && _wanted.Add(s))
                extra += AreaOf(s);
        if (Pending) return;
        Start();
    }

    /// <summary>A puppet goes: what she showed may be left out of the next pictures; with the last one they go.</summary>
    public void Forget(object owner)
    {
        if (!_shownBy.Remove(owner) || _shownBy.Count > 0) return;
        // A copy still being made is dropped when it is done; one being uploaded, now.
        if (_job != null)
        {
            Interlocked.Decrement(ref _pendingCount);
            _job.ContinueWith(static j => { if (j.IsCompletedSuccessfully) GiveBack(j.Result); }, TaskScheduler.Default);
        }
        if (_staging != null)
        {
            Interlocked.Decrement(ref _pendingCount);
            foreach (var t in _staging.Textures) t.Dispose();
            GiveBack(_staging.Result);
        }
        _job = null;
        _staging = null;
        _inJob.Clear();
        _wanted.Clear();
        Failed = false;
        Release();
    }

    private static long AreaOf(Sprite s) => (long)(s.Rect.Width + 2) * (long)(s.Rect.Height + 2);

    private void Start()
    {
        // What is shown now, what is wanted, and what the pictures held while they stay under twice what is shown.
        var sprites = new HashSet<Sprite>(_wanted, ReferenceEqualityComparer.Instance);
        foreach (var shown in _shownBy.Values) sprites.UnionWith(shown);
        long area = 0;
        foreach (var s in sprites) area += AreaOf(s);
        var limit = 2 * area;
        foreach (var s in _map.Keys)
            if (area + AreaOf(s) <= limit && sprites.Add(s)) area += AreaOf(s);
        var sources = new List<Source>();
        var byPage = new Dictionary<Texture2D, Source>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            var page = (Texture2D)s.Texture;
            if (!byPage.TryGetValue(page, out var source))
            {
                // A picture that keeps its pixels is read here, on the main thread; a file is read on the worker.
                source = new Source(page, page.CopyCpuPixels());
                byPage[page] = source;
                sources.Add(source);
            }
            source.Sprites.Add(s);
        }
        _wanted.Clear();
        _inJob.Clear();
        _inJob.UnionWith(sprites);
        Interlocked.Increment(ref _pendingCount);
        _job = Task.Run(async () =>
        {
            await OneAtATime.WaitAsync().ConfigureAwait(false);
            try { return Compose(sources); }
            finally { OneAtATime.Release(); }
        });
    }

    /// <summary>
    /// Takes a finished copy in, uploading a few rows a frame while the pictures before it still draw, and swaps
    /// it in once whole; with <paramref name="wait"/>, waits for it and uploads it all now. True when swapped in.
    /// </summary>
    public bool Collect(bool wait, Microsoft.Xna.Framework.Graphics.GraphicsDevice device)
    {
        if (_staging == null)
        {
            if (_job == null || (!wait && !_job.IsCompleted)) return false;
            Composed result;
            try { result = _job.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Error($"The {_name}' sprites could not be put together ({e.Message}); they are drawn from their pages");
                _job = null;
                Interlocked.Decrement(ref _pendingCount);
                _wanted.Clear();
                _inJob.Clear();
                Failed = true;
                return true;
            }
            _job = null;
            var textures = new List<Texture2D>();
            for (var i = 0; i < result.Pictures.Count; i++)
                textures.Add(Texture2D.OnDevice(device, result.Pictures[i].Width, result.Pictures[i].Height, $"{_name} sprites {i}"));
            _staging = new Staging(result, textures);
        }
        // One upload's worth a frame, however many puppets draw.
        if (!wait && _lastTakenFrame == Time.FrameCount) return false;
        _lastTakenFrame = Time.FrameCount;
        var staging = _staging;
        var budget = wait ? long.MaxValue : UploadBytesAFrame;
        while (staging.Picture < staging.Textures.Count && budget > 0)
        {
            var (pixels, w, h) = staging.Result.Pictures[staging.Picture];
            var rows = (int)Math.Min(h - staging.Row, Math.Max(1, budget / (w * 4)));
            staging.Textures[staging.Picture].UploadRows(pixels, staging.Row, rows);
            budget -= (long)rows * w * 4;
            staging.Row += rows;
            if (staging.Row < h) continue;
            staging.Picture++;
            staging.Row = 0;
        }
        if (staging.Picture < staging.Textures.Count) return false;

        _staging = null;
        Interlocked.Decrement(ref _pendingCount);
        _inJob.Clear();
        GiveBack(staging.Result);
        Release();
        _pictures.AddRange(staging.Textures);
        foreach (var (source, picture, rect) in staging.Result.Places)
            _map[source] = new Sprite(_pictures[picture], rect, source.Pivot, source.PixelsPerUnit, source.Border, source.Name);
        if (_wanted.Count > 0) Start();
        return true;
    }

    // Uploaded in a frame while a new copy comes in: a few milliseconds on a software renderer.
    private const long UploadBytesAFrame = 4L << 20;

    private sealed class Staging(Composed result, List<Texture2D> textures)
    {
        public readonly Composed Result = result;
        public readonly List<Texture2D> Textures = textures;
        public int Picture, Row;
    }

    private Staging? _staging;

    private void Release()
    {
        foreach (var p in _pictures) p.Dispose();
        _pictures.Clear();
        _map.Clear();
    }

    private sealed class Source(Texture2D page, byte[]? pixels)
    {
        public readonly Texture2D Page = page;
        public readonly byte[]? Pixels = pixels;
        public readonly List<Sprite> Sprites = new();
    }

    // The buffer of the last copy uploaded, used again by the next.
    private static readonly List<byte[]> Spare = new();

    private const int KeptBufferBytes = 16 << 20;

    private static byte[] Rent(int bytes)
    {
        lock (Spare)
        {
            var best = -1;
            for (var i = 0; i < Spare.Count; i++)
                if (Spare[i].Length >= bytes && (best < 0 || Spare[i].Length < Spare[best].Length)) best = i;
            if (best >= 0)
            {
                var buffer = Spare[best];
                Spare.RemoveAt(best);
                Array.Clear(buffer, 0, bytes);
                return buffer;
            }
        }
        return new byte[bytes];
    }

    /// <summary>The copy's buffers go back for the next once it is uploaded (or dropped).</summary>
    private static void GiveBack(Composed result)
    {
        lock (Spare)
        {
            // A large one is not held for good: the next copy may never come.
            foreach (var (pixels, _, _) in result.Pictures)
                if (pixels.Length <= KeptBufferBytes) Spare.Add(pixels);
            // Only the largest is kept.
            Spare.Sort(static (a, b) => b.Length.CompareTo(a.Length));
            if (Spare.Count > 1) Spare.RemoveRange(1, Spare.Count - 1);
        }
    }

    private sealed record Composed(List<(byte[] Pixels, int Width, int Height)> Pictures, List<(Sprite Source, int Picture, Rect Rect)> Places, long Area);

    private static Composed Compose(List<Source> sources)
    {
        // Tallest first, on shelves.
        var all = new List<(Sprite Sprite, Source From)>();
        foreach (var src in sources)
            foreach (var s in src.Sprites) all.Add((s, src));
        all.Sort(static (a, b) => b.Sprite.Rect.Height.CompareTo(a.Sprite.Rect.Height));
        long area = 0;
        var widest = 0;
        foreach (var (s, _) in all)
        {
            area += (long)(s.Rect.Width + 2) * (long)(s.Rect.Height + 2);
            widest = Math.Max(widest, (int)s.Rect.Width + 2);
        }
        // Shelves at the width that wastes least, among a few from the widest sprite up.
        var places = new (int Picture, int X, int Y)[all.Count];
        List<(int W, int H)>? sizes = null;
        long best = long.MaxValue;
        var square = (int)Math.Ceiling(Math.Sqrt(area));
        foreach (var factor in new[] { 0.8, 0.9, 1.0, 1.1, 1.25, 1.5, 2.0 })
        {
            var width = Math.Min(MaxSize, Math.Max(widest, (int)(square * factor)));
            var tried = new (int, int, int)[all.Count];
            var shelves = Shelve(all, width, tried);
            long total = 0;
            foreach (var (w, h) in shelves) total += (long)w * h;
            if (total >= best) continue;
            best = total;
            sizes = shelves;
            Array.Copy(tried, places, places.Length);
        }

        var pictures = sizes!.Select(s => (Pixels: Rent(s.W * s.H * 4), s.W, s.H)).ToList();
        var result = new List<(Sprite, int, Rect)>(all.Count);
        var index = new Dictionary<Sprite, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < all.Count; i++) index[all[i].Sprite] = i;

        Parallel.ForEach(sources, new ParallelOptions { MaxDegreeOfParallelism = DecodersAtOnce }, src =>
        {
            int pw = src.Page.Width, ph = src.Page.Height;
            void CopyAll(byte[]? pixels)
            {
                if (pixels == null) return;
                for (var y = 0; y < ph; y++) CopyRow(y, pixels.AsSpan(y * pw * 4, pw * 4));
            }
            // A page row goes to every row of a sprite's copy that shows it: its own, and the ring's at the page's edges.
            void CopyRow(int y, ReadOnlySpan<byte> row)
            {
                foreach (var s in src.Sprites)
                {
                    var (p, px, py) = places[index[s]];
                    var (dest, dw, _) = pictures[p];
                    int sy = (int)s.Rect.Y, h = (int)s.Rect.Height;
                    var r = y - sy + 1;
                    if (r >= 0 && r < h + 2) CopyRinged(row, pw, s.Rect, dest, dw, px, py + r);
                    if (y == 0 && sy == 0) CopyRinged(row, pw, s.Rect, dest, dw, px, py);
                    if (y == ph - 1 && sy + h == ph) CopyRinged(row, pw, s.Rect, dest, dw, px, py + h + 1);
                }
            }
            // Straight from the file row by row, so no page is held whole; else (another kind of file) decoded whole.
            if (src.Pixels != null) CopyAll(src.Pixels);
            else if (!src.Page.ReadRowsOffThread(CopyRow)) CopyAll(src.Page.ReadOffThread());
        });
        for (var i = 0; i < all.Count; i++)
        {
            var (p, px, py) = places[i];
            var r = all[i].Sprite.Rect;
            result.Add((all[i].Sprite, p, new Rect(px + 1, py + 1, r.Width, r.Height)));
        }
        foreach (var (pixels, w, h) in pictures) Texture2D.PremultiplyInPlace(pixels, w * h * 4);
        return new Composed(pictures, result, area);
    }

    /// <summary>
    /// Places the sprites (tallest first) on shelves <paramref name="width"/> wide, each on the first shelf with
    /// room for it; a picture full up starts another.
    /// </summary>
    private static List<(int W, int H)> Shelve(List<(Sprite Sprite, Source From)> all, int width, (int Picture, int X, int Y)[] places)
    {
        var sizes = new List<(int W, int H)>();
        var shelves = new List<(int Y, int Height, int Used)>();
        int picture = 0, top = 0, used = 0;
        for (var i = 0; i < all.Count; i++)
        {
            int w = (int)all[i].Sprite.Rect.Width + 2, h = (int)all[i].Sprite.Rect.Height + 2;
            var shelf = -1;
            for (var k = 0; k < shelves.Count && shelf < 0; k++)
                if (shelves[k].Height >= h && shelves[k].Used + w <= width) shelf = k;
            if (shelf < 0)
            {
                if (top + h > MaxSize)
                {
                    sizes.Add((used, top));
                    picture++;
                    shelves.Clear();
                    top = used = 0;
                }
                shelves.Add((top, h, 0));
                top += h;
                shelf = shelves.Count - 1;
            }
            var (y, height, x) = shelves[shelf];
            places[i] = (picture, x, y);
            shelves[shelf] = (y, height, x + w);
            used = Math.Max(used, x + w);
        }
        sizes.Add((used, top));
        return sizes;
    }

    /// <summary>
    /// Copies one row of a sprite and the ring of pixels beside it; outside its page the page's edge repeats, as a
    /// clamped sampler sees it.
    /// </summary>
    private static void CopyRinged(ReadOnlySpan<byte> row, int pw, Rect rect, byte[] dest, int dw, int dx, int dy)
    {
        int sx = (int)rect.X - 1, w = (int)rect.Width + 2;
        var to = dest.AsSpan((dy * dw + dx) * 4, w * 4);
        var left = Math.Max(sx, 0);
        var right = Math.Min(sx + w, pw);
        if (right > left) row.Slice(left * 4, (right - left) * 4).CopyTo(to[((left - sx) * 4)..]);
        if (sx < 0) row[..4].CopyTo(to);
        if (sx + w > pw) row.Slice((pw - 1) * 4, 4).CopyTo(to[((w - 1) * 4)..]);
    }
}
