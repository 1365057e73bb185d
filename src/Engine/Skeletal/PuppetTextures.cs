using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>
/// The sprites the puppets on screen wear, copied into one picture they share (each sprite once), so a puppet
/// draws in one call or very few: her skins lie on pages of their own, and her slots alternate between them. The
/// copy is made on a worker (the pages are decoded there, row by row, and dropped) and uploaded on the main thread;
/// until it holds what a puppet shows she is not drawn, and a sprite it lacks later is drawn from its page if that
/// is already on the device, or left out for the frames the next copy takes. Each sprite is copied with a one-pixel
/// ring of what surrounds it on its page (its edge repeated at the page's border), so filtering samples exactly what
/// it sampled there. When the device keeps pictures at half size (<see cref="DeviceScale"/>) the pictures are too:
/// the ring is one device pixel (two of the page's), every place is on a whole device pixel, and the sprites keep
/// their rectangles at the logical size, twice the device's. The pictures go when the last puppet does.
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

    /// <summary>Held, no copy begins (for checks that need a copy still being made).</summary>
    internal static SemaphoreSlim CopyGate => OneAtATime;

    private readonly Dictionary<Sprite, Sprite> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _pictures = new();
    private readonly HashSet<Sprite> _wanted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, HashSet<Sprite>> _shownBy = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _inJob = new(ReferenceEqualityComparer.Instance);
    private readonly string _name;
    private Job? _job;
    // The device divisor the pictures there are were made at, at this change of the window's divisor.
    private int _divisor = 1;
    private int _divisorVersion;
    // How large the puppets were drawn lately (target pixels per texel of their sprites).
    private RecentLargest _drawnScale;
    private static int _lastTakenFrame = -1;
    private static int _pendingCount;

    /// <summary>Pictures being made or waiting to be taken in, over all puppets (benchmarks draw once there are none).</summary>
    internal static int PendingCount => Volatile.Read(ref _pendingCount);

    private PuppetTextures(string name) => _name = name;

    /// <summary>Whether a copy was ever shown: before that the puppet waits for it rather than be drawn in parts.</summary>
    public bool HasPicture => _pictures.Count > 0;

    public bool Pending => _job != null || _staging != null || _startDue;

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
    /// they stay under one and a half times what the puppets show, so an animation that swaps a few images (a blink) or a puppet
    /// that goes does not make them again and again.
    /// </summary>
    public void Want(object owner, IReadOnlyList<PuppetQuad> quads, IReadOnlyList<Sprite> mayShow, bool startNow = true)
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
        // Puppets made in one frame go into one copy: the first draw starts it.
        if (startNow) Start();
        else if (!_startDue)
        {
            _startDue = true;
            Interlocked.Increment(ref _pendingCount);
        }
    }

    private bool _startDue;

    /// <summary>Starts the copy asked for to start at the next draw now, when none is being made.</summary>
    public void StartIfDue()
    {
        if (_startDue && _job == null && _staging == null) Start();
    }

    /// <summary>
    /// The copy being made is waited for whole at the next draw: it may wait to be uploaded up to
    /// <see cref="AwaitedBytesAtMost"/> rather than a frame's upload, so the worker is not held back meanwhile.
    /// </summary>
    public void WillBeAwaited()
    {
        if (_job != null) Interlocked.Exchange(ref _job.QueuedAtMost, AwaitedBytesAtMost);
    }

    internal const long AwaitedBytesAtMost = 32L << 20;

    /// <summary>What <paramref name="owner"/> draws now, so what nobody shows any more can make room or go.</summary>
    public void Shows(object owner, IReadOnlyList<PuppetQuad> quads)
    {
        if (!_shownBy.TryGetValue(owner, out var shown)) return;
        shown.Clear();
        for (var i = 0; i < quads.Count; i++)
            if (CanCopy(quads[i].Sprite)) shown.Add(quads[i].Sprite);
    }

    /// <summary>A puppet goes: what she showed may be left out of the next pictures; with the last one they go.</summary>
    public void Forget(object owner)
    {
        if (!_shownBy.Remove(owner)) return;
        if (_shownBy.Count > 0)
        {
            DropUnshownPictures();
            return;
        }
        // A copy still being made stops at its next sprite; what it had made goes with its pictures.
        if (_job != null)
        {
            Interlocked.Decrement(ref _pendingCount);
            _job.Drop();
        }
        if (_startDue) Interlocked.Decrement(ref _pendingCount);
        if (_staging != null && _staging != _pictures) foreach (var t in _staging) t.Dispose();
        _job = null;
        _staging = null;
        _startDue = false;
        _inJob.Clear();
        _wanted.Clear();
        _drawnScale.Reset();
        Failed = false;
        Release();
    }

    /// <summary>
    /// How large a puppet draws her sprites now: the pixels her quads cover against the texels they show, so a few
    /// stretched small images do not decide for the whole doll. Noted before <see cref="Collect"/>, which may start a copy.
    /// </summary>
    public void DrawnAt(IReadOnlyList<PuppetQuad> quads, in System.Numerics.Matrix3x2 toPixels)
    {
        if (DeviceScale.Divisor == 1) return;
        double pixels = 0, texels = 0;
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Vector2 a = Vector2.Transform(q.BottomLeft, toPixels), b = Vector2.Transform(q.BottomRight, toPixels), c = Vector2.Transform(q.TopRight, toPixels);
            var e1 = b - a;
            var e2 = c - b;
            pixels += MathF.Abs(e1.X * e2.Y - e1.Y * e2.X);
            texels += (double)q.Sprite.Rect.Width * q.Sprite.Rect.Height;
        }
        if (texels > 0) _drawnScale.Note((float)Math.Sqrt(pixels / texels));
    }

    /// <summary>The divisor a copy made now would have.</summary>
    private int WantedDivisor => DeviceScale.Divisor == 2 && _drawnScale.Value <= DeviceScale.HalfDrawnAtMost ? 2 : 1;

    private static long AreaOf(Sprite s) => (long)(s.Rect.Width + 2) * (long)(s.Rect.Height + 2);

    /// <summary>Device pixels a sprite's copy takes one way at <paramref name="divisor"/>: the sprite, its ring each side, rounded up.</summary>
    private static int Cells(float logical, int divisor) => ((int)logical + 3 * divisor - 1) / divisor;

    private static long DeviceAreaOf(Sprite s, int divisor) => (long)Cells(s.Rect.Width, divisor) * Cells(s.Rect.Height, divisor);

    private void Start()
    {
        // What is shown now, what is wanted, and what the pictures held while they stay under 1.5 times what is shown.
        var sprites = new HashSet<Sprite>(_wanted, ReferenceEqualityComparer.Instance);
        foreach (var shown in _shownBy.Values) sprites.UnionWith(shown);
        var divisor = WantedDivisor;
        // Pictures kept at another size than wanted now are only ever made again whole.
        var sameSize = _divisor == divisor;
        // Into the free space of the pictures there are, so they need not be made again beside themselves.
        if (_pictures.Count > 0 && sameSize && TryPlaceInPictures(sprites) is { } inPlace)
        {
            Begin(inPlace.Job, inPlace.Sources, inPlace.Job.All.Select(a => a.Sprite));
            return;
        }
        // What has no room goes into a picture of its own beside them, while they are few.
        if (_pictures.Count is > 0 and < PicturesAtMost && sameSize)
        {
            var fresh = sprites.Where(x => !_placed.ContainsKey(x)).ToList();
            var added = SourcesOf(fresh);
            var job = Pack(added, spare: true, divisor);
            job.Adds = true;
            Begin(job, added, fresh);
            return;
        }
        // Made again as one for want of room, it holds only what is shown and wanted (and room to spare).
        var remade = _pictures.Count > 0;
        long area = 0;
        foreach (var s in sprites) area += AreaOf(s);
        var limit = remade ? area : area + area / 2;
        foreach (var s in _map.Keys)
            if (area + AreaOf(s) <= limit && sprites.Add(s)) area += AreaOf(s);
        var sources = SourcesOf(sprites);
        // Made again for want of room: some to spare this time, for what comes next.
        Begin(Pack(sources, spare: remade, divisor), sources, sprites);
    }

    private void Begin(Job job, List<Source> sources, IEnumerable<Sprite> sprites)
    {
        if (_startDue) _startDue = false;
        else Interlocked.Increment(ref _pendingCount);
        _wanted.Clear();
        _inJob.Clear();
        _inJob.UnionWith(sprites);
        job.Work = Task.Run(async () =>
        {
            await OneAtATime.WaitAsync().ConfigureAwait(false);
            using var _ = StepTrace.On ? StepTrace.Time($"{_name}' sprites copied ({job.All.Count}, from {sources.Count} pages)") : default;
            try { Copy(job, sources); }
            finally { OneAtATime.Release(); }
        });
        _job = job;
    }

    /// <summary>
    /// Takes the copy in as it is made, uploading each sprite (a few megabytes a frame) into pictures the ones
    /// before still draw beside, and swaps them in once whole; with <paramref name="wait"/>, waits for the copy and
    /// uploads it all now. True when swapped in (or when the copy failed).
    /// </summary>
    public bool Collect(bool wait, Microsoft.Xna.Framework.Graphics.GraphicsDevice device)
    {
        // Kept at half size and now drawn larger, or the window changed since: the pictures are made again at the size
        // wanted, and drawn as they are meanwhile. Drawn smaller only, whole pictures wait for the next copy.
        if (_job == null && !_startDue && !Failed && _pictures.Count > 0 && WantedDivisor is var wanted && _divisor != wanted &&
            (wanted < _divisor || _divisorVersion != DeviceScale.Version)) Start();
        if (_startDue) Start();
        if (_job is not { } job) return false;
        if (_staging == null)
        {
            _staging = job.InPlace ? _pictures : new List<Texture2D>();
            if (!job.InPlace)
                for (var i = 0; i < job.Sizes.Count; i++)
                    _staging.Add(Texture2D.OnDevice(device, job.Sizes[i].W * job.Divisor, job.Sizes[i].H * job.Divisor, $"{_name} sprites {i}", job.Divisor));
        }
        // One upload's worth a frame, however many puppets draw.
        if (!wait && _lastTakenFrame == Time.FrameCount) return false;
        _lastTakenFrame = Time.FrameCount;
        var budget = wait ? long.MaxValue : UploadBytesAFrame;
        while (true)
        {
            var done = job.Work.IsCompleted;
            while (budget > 0 && job.Ready.TryDequeue(out var block))
            {
                _staging[block.Picture].UploadRect(block.Pixels.Span, block.X, block.Y, block.W, block.H);
                budget -= block.Pixels.Length;
                job.Taken(block.Pixels.Length);
                block.Pixels.Dispose();
            }
            if (done && job.Ready.IsEmpty) break;
            if (!wait) return false;
            job.Work.Wait(1);
        }

        var staging = _staging;
        _job = null;
        _staging = null;
        Interlocked.Decrement(ref _pendingCount);
        _inJob.Clear();
        if (job.Work.Exception is { } e)
        {
            Log.Error($"The {_name}' sprites could not be put together ({e.GetBaseException().Message}); they are drawn from their pages");
            if (!job.InPlace) foreach (var t in staging) t.Dispose();
            _wanted.Clear();
            Failed = true;
            return true;
        }
        var first = job.Adds ? _pictures.Count : 0;
        if (!job.InPlace)
        {
            if (!job.Adds) Release();
            _pictures.AddRange(staging);
            _free.AddRange(job.Free);
            (_divisor, _divisorVersion) = (job.Divisor, job.Version);
        }
        var d = job.Divisor;
        for (var i = 0; i < job.All.Count; i++)
        {
            var (picture, x, y) = job.Places[i];
            if (!job.InPlace) picture += first;
            var source = job.All[i].Sprite;
            _placed[source] = (picture, x, y);
            // Places are in device pixels; the sprite sits inside its ring, at the picture's logical size.
            var rect = new Rect(d * (x + 1), d * (y + 1), source.Rect.Width, source.Rect.Height);
            _map[source] = new Sprite(_pictures[picture], rect, source.Pivot, source.PixelsPerUnit, source.Border, source.Name);
        }
        DropUnshownPictures();
        if (_wanted.Count > 0) Start();
        return true;
    }

    /// <summary>
    /// Lets the pictures go that hold nothing any puppet shows (a puppet gone, a screen left), while no copy is
    /// being made into them.
    /// </summary>
    private void DropUnshownPictures()
    {
        if (_pictures.Count < 2 || _job != null || _startDue) return;
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var set in _shownBy.Values) shown.UnionWith(set);
        var used = new bool[_pictures.Count];
        foreach (var (sprite, (picture, _, _)) in _placed)
            if (shown.Contains(sprite)) used[picture] = true;
        if (used.All(u => u)) return;
        var newIndex = new int[_pictures.Count];
        for (int p = 0, kept = 0; p < _pictures.Count; p++) newIndex[p] = used[p] ? kept++ : -1;
        foreach (var (sprite, (picture, x, y)) in _placed.ToList())
        {
            if (newIndex[picture] >= 0) _placed[sprite] = (newIndex[picture], x, y);
            else
            {
                _placed.Remove(sprite);
                _map.Remove(sprite);
            }
        }
        for (var p = _pictures.Count - 1; p >= 0; p--)
        {
            if (used[p]) continue;
            _pictures[p].Dispose();
            _pictures.RemoveAt(p);
            _free.RemoveAt(p);
        }
    }

    // Uploaded in a frame while a new copy comes in: a few milliseconds on a software renderer.
    private const long UploadBytesAFrame = 4L << 20;
    // Copied sprites waiting for the main thread to upload them: the worker waits above this.
    private const long QueuedBytesAtMost = 4L << 20;

    private List<Texture2D>? _staging;

    private void Release()
    {
        foreach (var p in _pictures) p.Dispose();
        _pictures.Clear();
        _map.Clear();
        _placed.Clear();
        _free.Clear();
    }

    // Where each sprite of the pictures lies (its ring's corner), and the space of each picture no sprite uses.
    private readonly Dictionary<Sprite, (int Picture, int X, int Y)> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<List<Area>> _free = new();

    private readonly record struct Area(int X, int Y, int W, int H);

    /// <summary>
    /// Places the sprites the pictures lack in their free space, giving up the places of sprites nobody shows or
    /// wants if that is what it takes; null (nothing changed) when they do not fit.
    /// </summary>
    private (Job Job, List<Source> Sources)? TryPlaceInPictures(HashSet<Sprite> needed)
    {
        var fresh = needed.Where(s => !_placed.ContainsKey(s)).OrderByDescending(s => s.Rect.Height).ToList();
        var free = _free.Select(f => f.ToList()).ToList();
        var places = new (int Picture, int X, int Y)[fresh.Count];
        List<Sprite>? given = null;
        if (!Allocate(fresh, free, places, _divisor))
        {
            free = _free.Select(f => f.ToList()).ToList();
            given = _placed.Keys.Where(s => !needed.Contains(s)).ToList();
            foreach (var s in given)
            {
                var (p, x, y) = _placed[s];
                free[p].Add(new Area(x, y, Cells(s.Rect.Width, _divisor), Cells(s.Rect.Height, _divisor)));
            }
            if (!Allocate(fresh, free, places, _divisor)) return null;
        }
        // Their places are drawn over from now on: they are not drawn from there any more.
        if (given != null)
            foreach (var s in given)
            {
                _placed.Remove(s);
                _map.Remove(s);
            }
        _free.Clear();
        _free.AddRange(free);
        var sources = SourcesOf(fresh);
        var all = fresh.Select(s => (s, sources.First(src => ReferenceEquals(src.Page, s.Texture)))).ToList();
        return (new Job(all, places, new List<(int W, int H)>(), new List<List<Area>>(), _divisor) { InPlace = true }, sources);
    }

    // Pictures side by side at most before they are made again as one.
    private const int PicturesAtMost = 4;

    /// <summary>The sprites by the page they are copied from; a picture that keeps its pixels is read here, on the main thread.</summary>
    private static List<Source> SourcesOf(IEnumerable<Sprite> sprites)
    {
        var sources = new List<Source>();
        var byPage = new Dictionary<Texture2D, Source>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            var page = (Texture2D)s.Texture;
            if (!byPage.TryGetValue(page, out var source))
            {
                source = new Source(page, page.CopyCpuPixels());
                byPage[page] = source;
                sources.Add(source);
            }
            source.Sprites.Add(s);
        }
        return sources;
    }

    /// <summary>Puts each sprite (tallest first) in the free area that fits it most closely, splitting what is left; false when one does not fit.</summary>
    private static bool Allocate(List<Sprite> sprites, List<List<Area>> free, (int Picture, int X, int Y)[] places, int divisor)
    {
        for (var i = 0; i < sprites.Count; i++)
        {
            int w = Cells(sprites[i].Rect.Width, divisor), h = Cells(sprites[i].Rect.Height, divisor);
            int bestPicture = -1, bestIndex = -1;
            long bestWaste = long.MaxValue;
            for (var p = 0; p < free.Count; p++)
                for (var k = 0; k < free[p].Count; k++)
                {
                    var a = free[p][k];
                    if (a.W < w || a.H < h) continue;
                    var waste = (long)a.W * a.H - (long)w * h;
                    if (waste < bestWaste) (bestWaste, bestPicture, bestIndex) = (waste, p, k);
                }
            if (bestPicture < 0) return false;
            var at = free[bestPicture][bestIndex];
            free[bestPicture].RemoveAt(bestIndex);
            places[i] = (bestPicture, at.X, at.Y);
            // Cut along the longer side left, so the larger piece stays whole.
            Area right, below;
            if (at.W - w > at.H - h) (right, below) = (new Area(at.X + w, at.Y, at.W - w, at.H), new Area(at.X, at.Y + h, w, at.H - h));
            else (right, below) = (new Area(at.X + w, at.Y, at.W - w, h), new Area(at.X, at.Y + h, at.W, at.H - h));
            if (right.W > 0 && right.H > 0) free[bestPicture].Add(right);
            if (below.W > 0 && below.H > 0) free[bestPicture].Add(below);
        }
        return true;
    }

    private sealed class Source(Texture2D page, byte[]? pixels)
    {
        public readonly Texture2D Page = page;
        public readonly byte[]? Pixels = pixels;
        public readonly List<Sprite> Sprites = new();
    }

    /// <summary>A sprite copied with its ring and premultiplied, waiting to be uploaded at its place.</summary>
    private readonly record struct Block(int Picture, int X, int Y, int W, int H, NativePixels Pixels);

    /// <summary>A copy being made: where each sprite goes, and the sprites copied so far.</summary>
    private sealed class Job(List<(Sprite Sprite, Source From)> all, (int Picture, int X, int Y)[] places, List<(int W, int H)> sizes, List<List<Area>> free, int divisor)
    {
        // Places, sizes and blocks are in device pixels, each standing for this many of the pages' each way.
        public readonly int Divisor = divisor;
        public readonly int Version = DeviceScale.Version;
        public readonly List<(Sprite Sprite, Source From)> All = all;
        public readonly (int Picture, int X, int Y)[] Places = places;
        public readonly List<(int W, int H)> Sizes = sizes;
        // The new pictures' space left free.
        public readonly List<List<Area>> Free = free;
        // Into the pictures there are, where nothing shown lies.
        public bool InPlace;
        // Into new pictures beside the ones there are.
        public bool Adds;
        public readonly System.Collections.Concurrent.ConcurrentQueue<Block> Ready = new();
        public Task Work = Task.CompletedTask;
        private long _queued;
        private volatile bool _dropped;

        public bool Dropped => _dropped;

        public void Drop()
        {
            _dropped = true;
            while (Ready.TryDequeue(out var block)) block.Pixels.Dispose();
        }

        public void Taken(long bytes) => Interlocked.Add(ref _queued, -bytes);

        /// <summary>Waits while the main thread has much to upload, so the copy is never held whole; false once dropped.</summary>
        public bool WaitForRoom()
        {
            while (!_dropped && Interlocked.Read(ref _queued) > Interlocked.Read(ref QueuedAtMost)) Thread.Sleep(1);
            return !_dropped;
        }

        // Raised for a copy the next draw waits for: the main thread takes nothing until then.
        public long QueuedAtMost = QueuedBytesAtMost;

        public void Add(Block block)
        {
            if (_dropped)
            {
                block.Pixels.Dispose();
                return;
            }
            Interlocked.Add(ref _queued, block.Pixels.Length);
            Ready.Enqueue(block);
            // Dropped meanwhile: the drop may have emptied the queue before this block was in it.
            if (_dropped) while (Ready.TryDequeue(out var b)) b.Pixels.Dispose();
        }
    }

    private static Job Pack(List<Source> sources, bool spare, int divisor)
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
            area += DeviceAreaOf(s, divisor);
            widest = Math.Max(widest, Cells(s.Rect.Width, divisor));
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
            var shelves = Shelve(all, width, tried, divisor);
            long total = 0;
            foreach (var (w, h) in shelves) total += (long)w * h;
            if (total >= best) continue;
            best = total;
            sizes = shelves;
            Array.Copy(tried, places, places.Length);
        }
        // What each shelf leaves at its end is free, and so is what is kept to spare below the last.
        sizes ??= new List<(int W, int H)>();
        var free = sizes.Select(_ => new List<Area>()).ToList();
        var shelfEnds = new Dictionary<(int Picture, int Y), (int Height, int Used)>();
        for (var i = 0; i < all.Count; i++)
        {
            var (p, x, y) = places[i];
            var r = all[i].Sprite.Rect;
            var end = shelfEnds.GetValueOrDefault((p, y));
            shelfEnds[(p, y)] = (Math.Max(end.Height, Cells(r.Height, divisor)), Math.Max(end.Used, x + Cells(r.Width, divisor)));
        }
        foreach (var ((p, y), (height, used)) in shelfEnds)
            if (used < sizes[p].W) free[p].Add(new Area(used, y, sizes[p].W - used, height));
        if (spare)
            for (var p = 0; p < sizes.Count; p++)
            {
                var (w, h) = sizes[p];
                var more = Math.Min(MaxSize - h, h / 4);
                if (more <= 0) continue;
                free[p].Add(new Area(0, h, w, more));
                sizes[p] = (w, h + more);
            }
        return new Job(all, places, sizes, free, divisor);
    }

    /// <summary>
    /// Copies every sprite with its ring from its page, two pages at once, straight from the files row by row, and
    /// hands each page's sprites to the main thread once copied: neither a page nor the whole copy is held. At half
    /// size each copy is box-filtered once premultiplied, so its edges do not darken.
    /// </summary>
    private static void Copy(Job job, List<Source> sources)
    {
        var d = job.Divisor;
        var index = new Dictionary<Sprite, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < job.All.Count; i++) index[job.All[i].Sprite] = i;
        Parallel.ForEach(sources, new ParallelOptions { MaxDegreeOfParallelism = DecodersAtOnce }, src =>
        {
            if (!job.WaitForRoom()) return;
            int pw = src.Page.Width, ph = src.Page.Height;
            var blocks = new NativePixels[src.Sprites.Count];
            for (var k = 0; k < blocks.Length; k++)
                blocks[k] = new NativePixels((long)d * Cells(src.Sprites[k].Rect.Width, d) * d * Cells(src.Sprites[k].Rect.Height, d) * 4);
            void CopyAll(byte[]? pixels)
            {
                if (pixels == null) return;
                for (var y = 0; y < ph; y++) CopyRow(y, pixels.AsSpan(y * pw * 4, pw * 4));
            }
            // A page row goes to every row of a sprite's copy that shows it: its own, and the ring's (and the
            // rounding's) beyond the page's edges, where the edge repeats.
            void CopyRow(int y, ReadOnlySpan<byte> row)
            {
                for (var k = 0; k < blocks.Length; k++)
                {
                    var s = src.Sprites[k];
                    int top = (int)s.Rect.Y - d, rows = d * Cells(s.Rect.Height, d), columns = d * Cells(s.Rect.Width, d);
                    int from = Math.Max(0, y == 0 ? 0 : y - top), to = Math.Min(rows - 1, y == ph - 1 ? rows - 1 : y - top);
                    var dest = blocks[k].Span;
                    for (var r = from; r <= to; r++) CopyRinged(row, pw, (int)s.Rect.X - d, columns, dest, r);
                }
            }
            if (src.Pixels != null) CopyAll(src.Pixels);
            else if (!src.Page.ReadRowsOffThread(CopyRow)) CopyAll(src.Page.ReadOffThread());
            for (var k = 0; k < blocks.Length; k++)
            {
                var s = src.Sprites[k];
                var (p, x, y) = job.Places[index[s]];
                int w = Cells(s.Rect.Width, d), h = Cells(s.Rect.Height, d);
                Texture2D.PremultiplyInPlace(blocks[k].Span);
                var block = blocks[k];
                if (d != 1)
                {
                    block = Halve(blocks[k].Span, w, h);
                    blocks[k].Dispose();
                }
                job.Add(new Block(p, x, y, w, h, block));
                blocks[k] = null!;
            }
        });
    }

    /// <summary>A premultiplied block of 2<paramref name="w"/> × 2<paramref name="h"/> pixels, box-filtered to <paramref name="w"/> × <paramref name="h"/>.</summary>
    private static NativePixels Halve(ReadOnlySpan<byte> block, int w, int h)
    {
        var half = new NativePixels((long)w * h * 4);
        var into = half.Span;
        var rowBytes = w * 8;
        for (var r = 0; r < h; r++)
            DeviceScale.HalveRows(block.Slice(2 * r * rowBytes, rowBytes), block.Slice((2 * r + 1) * rowBytes, rowBytes),
                into.Slice(r * w * 4, w * 4), 2 * w);
        return half;
    }

    /// <summary>
    /// Places the sprites (tallest first) on shelves <paramref name="width"/> wide, each on the first shelf with
    /// room for it; a picture full up starts another.
    /// </summary>
    private static List<(int W, int H)> Shelve(List<(Sprite Sprite, Source From)> all, int width, (int Picture, int X, int Y)[] places, int divisor)
    {
        var sizes = new List<(int W, int H)>();
        var shelves = new List<(int Y, int Height, int Used)>();
        int picture = 0, top = 0, used = 0;
        for (var i = 0; i < all.Count; i++)
        {
            int w = Cells(all[i].Sprite.Rect.Width, divisor), h = Cells(all[i].Sprite.Rect.Height, divisor);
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
    /// Copies <paramref name="w"/> pixels of a page row from <paramref name="sx"/> on (the sprite, its ring, and any
    /// rounding up) into row <paramref name="dy"/> of <paramref name="dest"/>; outside its page the page's edge
    /// repeats, as a clamped sampler sees it.
    /// </summary>
    private static void CopyRinged(ReadOnlySpan<byte> row, int pw, int sx, int w, Span<byte> dest, int dy)
    {
        var to = dest.Slice(dy * w * 4, w * 4);
        var left = Math.Max(sx, 0);
        var right = Math.Min(sx + w, pw);
        if (right > left) row.Slice(left * 4, (right - left) * 4).CopyTo(to[((left - sx) * 4)..]);
        for (var i = 0; i < Math.Min(-sx, w); i++) row[..4].CopyTo(to[(i * 4)..]);
        for (var i = Math.Max(pw - sx, 0); i < w; i++) row.Slice((pw - 1) * 4, 4).CopyTo(to[(i * 4)..]);
    }
}
