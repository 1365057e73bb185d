using StbImageSharp;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>Anything that can be sampled when drawing: a picture kept on the CPU or a render texture.</summary>
public abstract class Texture : IDisposable
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public string Name { get; set; } = "";

    /// <summary>Counts changes of the content, so pictures made from it know when to be made again.</summary>
    internal int ContentVersion { get; private set; }

    internal void Touch() => ContentVersion++;

    /// <summary>The largest scale it was drawn at lately (target pixels per texel), noted while pictures may be kept at half size.</summary>
    internal RecentLargest DrawnScale;

    /// <summary>The device copy, made or refreshed on demand; null when there is no device.</summary>
    internal abstract XnaTexture? GetGpuTexture(GraphicsDevice device);

    public abstract void Dispose();
}

/// <summary>
/// An 8-bit RGBA picture (top row first, straight alpha) uploaded to the graphics device the first time it is drawn,
/// or again after <see cref="Apply"/>. Works without a device. A texture that is not <see cref="Readable"/> gives its
/// CPU pixels up once uploaded and gets them back (from its file, or from the device) if they are asked for again.
/// </summary>
public sealed class Texture2D : Texture
{
    // Rows premultiplied at a time when the CPU copy must stay straight.
    private const int BandBytes = 256 * 1024;
    [ThreadStatic] private static byte[]? _band;

    private readonly int _width, _height;
    private byte[]? _pixels;
    private Func<byte[]?>? _reload;
    private string? _file;
    private XnaTexture? _gpu;
    private bool _dirty = true;
    private bool _readable = true;
    // Made on the device from pixels kept elsewhere: nothing to keep when disposed.
    private bool _throwaway;
    // A single picture drawn whole as one sprite (not a page of many): it may be kept on the device at half size.
    private bool _whole;
    // The device copy holds every _divisor-th texel each way (1 or 2), chosen at this change of the window's divisor.
    private int _divisor = 1;
    private int _divisorVersion;

    // Single pictures smaller than this are kept whole on the device: they cost little and may be drawn enlarged.
    private const int ScaledAreaAtLeast = 256 * 256;

    // Pictures made and not yet disposed, for leak checks; each counts once.
    private static int _live;
    private int _counted = 1;
    internal static int LiveCount => Volatile.Read(ref _live);

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        Interlocked.Increment(ref _live);
        MemoryTrace.Track(this);
    }

    private Texture2D(int width, int height, byte[]? pixels, Func<byte[]?>? reload)
    {
        _width = width;
        _height = height;
        _pixels = pixels;
        _reload = reload;
        Interlocked.Increment(ref _live);
        MemoryTrace.Track(this);
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>
    /// Whether the CPU copy of the pixels is kept after upload. Pictures loaded from the resource folder start
    /// unreadable; asking for <see cref="Pixels"/> makes a texture readable from then on.
    /// </summary>
    public bool Readable
    {
        get => _readable;
        set
        {
            _readable = value;
            if (!value && _gpu != null && !_dirty) _pixels = null;
        }
    }

    /// <summary>Whether the pixels are on the CPU now (for checks and measurements).</summary>
    public bool HasCpuPixels => _pixels != null;

    /// <summary>The pixels, RGBA, top row first. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels
    {
        get
        {
            _readable = true;
            return EnsurePixels();
        }
    }

    /// <summary>Decodes a PNG (or any format the decoder knows); null when the bytes are no picture.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        var pixels = DecodePixels(bytes, name, out var width, out var height);
        return pixels == null ? null : new Texture2D(width, height, pixels, null) { Name = name };
    }

    private static byte[]? DecodePixels(byte[] bytes, string name, out int width, out int height)
    {
        if (PngDecoder.TryDecode(bytes, out width, out height) is { } fast) return fast;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            (width, height) = (image.Width, image.Height);
            return image.Data;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Image '{name}' could not be decoded: {e.Message}");
            (width, height) = (0, 0);
            return null;
        }
    }

    /// <summary>The size a picture file declares, read from its header only; null when it is no picture.</summary>
    internal static (int Width, int Height)? ReadSize(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            var info = ImageInfo.FromStream(stream);
            return info is { Width: > 0, Height: > 0 } i ? (i.Width, i.Height) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// A picture file read only when it is first drawn or its pixels are asked for, and read again should it be
    /// needed after its CPU copy was given up. Not readable. A file that turns out unreadable or of another size
    /// than <paramref name="width"/> × <paramref name="height"/> shows transparent, with one message.
    /// </summary>
    internal static Texture2D FromFile(string file, int width, int height, string name, bool whole = false)
    {
        var reported = false;
        return new Texture2D(width, height, null, () =>
        {
            byte[]? pixels = null;
            try { pixels = DecodePixels(File.ReadAllBytes(file), name, out var w, out var h) is { } p && w == width && h == height ? p : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Image '{name}' could not be read: {e.Message}"); }
            if (pixels == null && !reported)
            {
                Log.Error($"Image '{name}' is not the {width} x {height} picture expected; it shows transparent");
                reported = true;
            }
            return pixels;
        }) { Name = name, _readable = false, _file = file, _whole = whole };
    }

    /// <summary>
    /// Reads the file row by row (RGBA, top first) without keeping the picture; safe on any thread. False when there
    /// is no file or it is not the picture expected (the caller falls back to <see cref="ReadOffThread"/>).
    /// </summary>
    internal bool ReadRowsOffThread(PngDecoder.RowSink row)
    {
        if (_file == null) return false;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(_file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var expected = true;
        try
        {
            return PngDecoder.TryDecodeRows(bytes, (w, h) => expected = w == _width && h == _height,
                (y, rgba) => { if (expected) row(y, rgba); }, out _, out _) && expected;
        }
        catch (Exception e) when (e is InvalidDataException or IOException) { return false; }
    }

    /// <summary>
    /// A picture on the device whose premultiplied pixels are given by <see cref="UploadRows"/>, with no CPU copy.
    /// Its pixels are not kept when it is disposed. With <paramref name="divisor"/> 2 the device copy is half the
    /// logical <paramref name="width"/> × <paramref name="height"/> (both even), and uploads are in device pixels.
    /// </summary>
    internal static Texture2D OnDevice(GraphicsDevice device, int width, int height, string name, int divisor = 1)
    {
        if (divisor is not (1 or 2) || width % divisor != 0 || height % divisor != 0)
            throw new ArgumentException($"a {width} x {height} picture cannot be kept at 1/{divisor}", nameof(divisor));
        var t = new Texture2D(width, height, null, null) { Name = name, _readable = false, _throwaway = true, _divisor = divisor };
        t._gpu = new XnaTexture(device, width / divisor, height / divisor, false, SurfaceFormat.Color);
        t.CountOnDevice(true);
        t._dirty = false;
        return t;
    }

    /// <summary>Uploads a block of premultiplied device pixels, <paramref name="w"/> wide, at device pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    internal void UploadRect(ReadOnlySpan<byte> premultiplied, int x, int y, int w, int h)
    {
        if (_gpu == null) return;
        // In bands, through the band pictures from files use (the device takes arrays): the driver stages each upload whole.
        var rows = Math.Max(1, BandBytes / (w * 4));
        var band = _band ??= new byte[BandBytes];
        if (band.Length < rows * w * 4) band = _band = new byte[rows * w * 4];
        for (var r = 0; r < h; r += rows)
        {
            var n = Math.Min(rows, h - r);
            premultiplied.Slice(r * w * 4, n * w * 4).CopyTo(band);
            _gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y + r, w, n), band, 0, n * w * 4);
        }
    }

    /// <summary>Uploads <paramref name="count"/> rows from <paramref name="y"/> of premultiplied pixels laid out at this width, in bands.</summary>
    internal void UploadRows(byte[] premultiplied, int y, int count)
    {
        if (_gpu == null) return;
        // In bands: one large upload makes the driver stage it whole once more.
        var width = _gpu.Width;
        var rows = Math.Max(1, BandBytes / (width * 4));
        for (var end = y + count; y < end; y += rows)
        {
            var n = Math.Min(rows, end - y);
            _gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, width, n), premultiplied, y * width * 4, n * width * 4);
        }
    }

    /// <summary>How many texels each way one device texel stands for now (1 or 2; 1 without a device copy).</summary>
    internal int DeviceDivisor => _gpu is { IsDisposed: false } ? _divisor : 1;

    /// <summary>
    /// The divisor a device copy made now would have: half size only for a single picture read from a file that nothing
    /// reads back (its pixels come from the file when asked for), of even size and large enough to matter.
    /// </summary>
    private int WantedDivisor =>
        _whole && _file != null && _reload != null && !_readable && !_throwaway && (_width & 1) == 0 && (_height & 1) == 0 &&
        (long)_width * _height >= ScaledAreaAtLeast && DrawnScale.Value <= DeviceScale.HalfDrawnAtMost ? DeviceScale.Divisor : 1;

    /// <summary>Whether the pixels can be had without the device: on the CPU now, or from the file.</summary>
    internal bool CanReadOffThread => _pixels != null || _reload != null;

    /// <summary>Whether drawing it now costs no decode: on the device and current.</summary>
    internal bool IsOnDevice => _gpu is { IsDisposed: false } && !_dirty;

    /// <summary>A fresh straight copy of the pixels from the file; safe on any thread. Null without a file or when it cannot be read.</summary>
    internal byte[]? ReadOffThread() => _reload?.Invoke();

    /// <summary>A copy of the CPU pixels, when there are any (main thread).</summary>
    internal byte[]? CopyCpuPixels() => (byte[]?)_pixels?.Clone();

    internal static void PremultiplyInPlace(Span<byte> pixels) => Premultiply(pixels, pixels.Length);

    /// <summary>Copies RGBA pixels (top row first).</summary>
    public static Texture2D FromPixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var t = new Texture2D(width, height);
        rgba[..(width * height * 4)].CopyTo(t._pixels);
        return t;
    }

    /// <summary>Pixel colour; x from the left, y from the bottom row, as the game computes.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        var p = Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        var p = Pixels;
        (p[i], p[i + 1], p[i + 2], p[i + 3]) = c.ToBytes();
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var p = _pixels ??= new byte[_width * _height * 4];
        for (var i = 0; i < p.Length; i += 4)
        {
            p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) throw new ArgumentOutOfRangeException(nameof(x));
        return ((_height - 1 - y) * _width + x) * 4;
    }

    /// <summary>Marks the pixels changed; the device copy is refreshed before the next draw.</summary>
    public void Apply()
    {
        _dirty = true;
        Touch();
    }

    public byte[] EncodeToPng() => Png.Encode(EnsurePixels(), _width, _height);

    /// <summary>The CPU pixels, brought back when they were given up: from the file, else from the device copy.</summary>
    private byte[] EnsurePixels()
    {
        if (_pixels != null) return _pixels;
        // A half-size copy is never read back as the picture when the file has it whole.
        var fromFile = _divisor == 1 ? null : _reload?.Invoke();
        if (fromFile == null && _gpu is { IsDisposed: false } gpu && !_dirty)
        {
            var read = new byte[gpu.Width * gpu.Height * 4];
            gpu.GetData(read);
            Gpu.Unpremultiply(read);
            return _pixels = _divisor == 1 ? read : Enlarge(read, gpu.Width, gpu.Height, _width, _height);
        }
        return _pixels = fromFile ?? _reload?.Invoke() ?? new byte[_width * _height * 4];
    }

    /// <summary>Each device texel repeated over the texels it stands for: all a half-size copy with no file behind it can give.</summary>
    private static byte[] Enlarge(byte[] small, int sw, int sh, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var from = Math.Min(y * sh / height, sh - 1) * sw;
            for (var x = 0; x < width; x++)
                Buffer.BlockCopy(small, (from + Math.Min(x * sw / width, sw - 1)) * 4, pixels, (y * width + x) * 4, 4);
        }
        return pixels;
    }

    internal override XnaTexture? GetGpuTexture(GraphicsDevice device)
    {
        var divisor = _throwaway ? _divisor : WantedDivisor;
        // Kept at half size and now wanted whole (drawn larger, read back, a larger window), or the window changed
        // since: made again from the file. Drawn smaller only, a whole copy waits to be let go when idle.
        if (_gpu is { IsDisposed: false } && _divisor != divisor && _reload != null && (divisor < _divisor || _divisorVersion != DeviceScale.Version))
        {
            _gpu.Dispose();
            _gpu = null;
            CountOnDevice(false);
        }
        if (_gpu != null && (_gpu.GraphicsDevice != device || _gpu.IsDisposed))
        {
            // The CPU copy may be gone with the old device's; bring it back from the file before dropping it.
            if (_pixels == null && _reload == null && !_gpu.IsDisposed && !_dirty) EnsurePixels();
            _gpu.Dispose();
            _gpu = null;
            CountOnDevice(false);
        }
        if (_gpu == null)
        {
            // A throwaway copy read back before a device change comes back whole.
            if (!_throwaway) (_divisor, _divisorVersion) = (divisor, DeviceScale.Version);
            else if (_pixels != null) _divisor = 1;
            _gpu = new XnaTexture(device, _width / _divisor, _height / _divisor, false, SurfaceFormat.Color);
            CountOnDevice(true);
            _dirty = true;
        }
        if (_dirty)
        {
            var traced = StepTrace.On && _file != null ? StepTrace.Now : -1;
            var ahead = false;
            // A page from its file goes to the device in bands as it is decoded: no whole copy is made.
            if (!(_pixels == null && !_readable && ((ahead = UploadDecodedAhead(_gpu)) || UploadFromFile(_gpu)))) Upload(_gpu, EnsurePixels());
            _dirty = false;
            if (traced >= 0)
                StepTrace.Mark(FormattableString.Invariant($"picture '{Name}' {(ahead ? "uploaded from its decode ahead" : "decoded and uploaded")}: {StepTrace.Now - traced:0.0} ms"));
        }
        _lastDrawnFrame = Time.FrameCount;
        if (_file != null && !_readable && !_throwaway) OnDeviceFromFile.Add(this);
        return _gpu;
    }

    /// <summary>
    /// A picture file's pixels decoded on a worker before the picture is first drawn: premultiplied, at the size its
    /// device copy will have, outside the managed heap. Taken once by the first upload of any picture of that file
    /// while the file is unchanged; let go when taken, when not taken within the frames asked for, or when forgotten.
    /// </summary>
    private sealed class Ahead(string file, int width, int height, int divisor, long length, DateTime written)
    {
        public readonly string File = file;
        public readonly int Width = width, Height = height, Divisor = divisor;
        public readonly long Length = length;
        public readonly DateTime Written = written;
        public readonly long Bytes = (long)(width / divisor) * (height / divisor) * 4;
        public Task<NativePixels?> Work = Task.FromResult<NativePixels?>(null);
        public int Until;
        // 0 waiting for a worker, 1 being decoded, -1 given up before a worker began.
        public int State;
    }

    private static readonly Dictionary<string, Ahead> AheadByFile = new(StringComparer.Ordinal);
    private static long _aheadBytes;

    /// <summary>Pixels decoded ahead may wait, over all files, at most this many bytes: more is decoded when drawn.</summary>
    internal const long AheadBytesAtMost = 24L << 20;

    /// <summary>Bytes of pixels decoded ahead and waiting (for the memory trace and checks).</summary>
    internal static long AheadBytes => Interlocked.Read(ref _aheadBytes);

    /// <summary>
    /// Starts decoding a picture file on a worker for its first draw within <paramref name="frames"/> frames (counted
    /// from the next frame, or from the engine's first when it has not started). <paramref name="mayHalve"/>: a single
    /// picture drawn at most at half size in a small window, which the device may keep at half size (decoded whole,
    /// it is halved on its way up if need be). False when the file is no picture
    /// of that kind, or the pixels waiting would pass <see cref="AheadBytesAtMost"/>; a file already waiting gets the
    /// longer of its two waits. Main thread.
    /// </summary>
    internal static bool DecodeAhead(string file, bool mayHalve, int frames = 120)
    {
        // A host without a device never uploads: nothing would take the pixels.
        if (App.IsHeadless && Gpu.Device == null) return false;
        var full = Path.GetFullPath(file);
        lock (AheadByFile)
            if (AheadByFile.TryGetValue(full, out var waiting))
            {
                waiting.Until = Math.Max(waiting.Until, Time.FrameCount + frames);
                return true;
            }
        FileInfo info;
        try
        {
            info = new FileInfo(full);
            if (!info.Exists) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        // Already on the device: its next draw costs no decode.
        foreach (var t in OnDeviceFromFile)
            if (t.IsOnDevice && Path.GetFullPath(t._file!) == full) return false;
        if (ReadSize(full) is not var (width, height)) return false;
        var divisor = mayHalve && (width & 1) == 0 && (height & 1) == 0 && (long)width * height >= ScaledAreaAtLeast ? DeviceScale.Divisor : 1;
        var ahead = new Ahead(full, width, height, divisor, info.Length, info.LastWriteTimeUtc) { Until = Time.FrameCount + frames };
        lock (AheadByFile)
        {
            if (AheadByFile.ContainsKey(full) || _aheadBytes + ahead.Bytes > AheadBytesAtMost) return false;
            AheadByFile[full] = ahead;
            _aheadBytes += ahead.Bytes;
        }
        ahead.Work = Task.Run(() => Interlocked.CompareExchange(ref ahead.State, 1, 0) == 0 ? DecodeForDevice(ahead) : null);
        return true;
    }

    /// <summary>Lets a file's decode ahead go, if it was not taken yet.</summary>
    internal static void ForgetAhead(string file)
    {
        Ahead? ahead;
        lock (AheadByFile)
            if (AheadByFile.Remove(Path.GetFullPath(file), out ahead)) _aheadBytes -= ahead.Bytes;
        if (ahead != null) LetGo(ahead);
    }

    /// <summary>Whether a decode ahead of the file waits to be taken.</summary>
    internal static bool IsDecodedAhead(string file)
    {
        lock (AheadByFile) return AheadByFile.ContainsKey(Path.GetFullPath(file));
    }

    /// <summary>The decode ahead of a file under way or done, while it waits to be taken (for checks).</summary>
    internal static Task? AheadWork(string file)
    {
        lock (AheadByFile) return AheadByFile.TryGetValue(Path.GetFullPath(file), out var ahead) ? ahead.Work : null;
    }

    private static void LetGo(Ahead ahead)
    {
        // Not begun: no worker will decode it now. Being decoded: its pixels go when done.
        if (Interlocked.CompareExchange(ref ahead.State, -1, 0) == 0) return;
        ahead.Work.ContinueWith(static t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>The file's rows, premultiplied and halved when the device copy is; null when the file is not the picture read ahead.</summary>
    private static NativePixels? DecodeForDevice(Ahead ahead)
    {
        byte[] bytes;
        try { bytes = System.IO.File.ReadAllBytes(ahead.File); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        int d = ahead.Divisor, width = ahead.Width, rowBytes = width / d * 4;
        var pixels = new NativePixels(ahead.Bytes);
        var halvedRow = 0;
        var halving = d == 1 ? null : InPremultipliedPairs(width,
            (top, bottom) => DeviceScale.HalveRows(top, bottom, pixels.Span.Slice(halvedRow++ * rowBytes, rowBytes), width), out _);
        var expected = true;
        var next = 0;
        try
        {
            var ok = PngDecoder.TryDecodeRows(bytes, (w, h) => expected = w == width && h == ahead.Height, (y, rgba) =>
            {
                if (!expected || y != next) return;
                next++;
                if (halving != null)
                {
                    halving(y, rgba);
                    return;
                }
                var row = pixels.Span.Slice(y * rowBytes, rowBytes);
                rgba[..rowBytes].CopyTo(row);
                Premultiply(row, rowBytes);
            }, out _, out _);
            if (ok && expected && next == ahead.Height) return pixels;
        }
        catch (Exception e) when (e is InvalidDataException or IOException) { }
        pixels.Dispose();
        return null;
    }

    /// <summary>
    /// Uploads the pixels decoded ahead for this picture's file, waiting for a decode under way; false when there are
    /// none, they were made for another device size, or the file changed since (then the caller decodes it).
    /// </summary>
    private bool UploadDecodedAhead(XnaTexture gpu)
    {
        if (_file == null) return false;
        Ahead? ahead;
        lock (AheadByFile)
        {
            if (AheadByFile.Count == 0 || !AheadByFile.Remove(Path.GetFullPath(_file), out ahead)) return false;
            _aheadBytes -= ahead.Bytes;
        }
        // Still waiting for a worker: decoding it here is sooner than waiting behind other work.
        if (Interlocked.CompareExchange(ref ahead.State, -1, 0) == 0) return false;
        var pixels = ahead.Work.GetAwaiter().GetResult();
        if (pixels == null) return false;
        using (pixels)
        {
            // Read whole before the window chose to keep it halved: halved as it goes up, as a file's rows would be.
            var halving = ahead.Divisor == 1 && _divisor == 2;
            if (ahead.Width != _width || ahead.Height != _height || (ahead.Divisor != _divisor && !halving) || gpu.Width != _width / _divisor) return false;
            try
            {
                var info = new FileInfo(_file);
                if (!info.Exists || info.Length != ahead.Length || info.LastWriteTimeUtc != ahead.Written) return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            if (!halving)
            {
                UploadRect(pixels.Span, 0, 0, gpu.Width, gpu.Height);
                return true;
            }
            var rowBytes = _width * 4;
            var sink = HalvedRows(gpu, out var done);
            for (var y = 0; y < _height; y += 2)
                sink(pixels.Span.Slice(y * rowBytes, rowBytes), pixels.Span.Slice(Math.Min(y + 1, _height - 1) * rowBytes, rowBytes));
            return done();
        }
    }

    /// <summary>Lets the decodes ahead go that were not taken in time; run after every frame.</summary>
    internal static void ReleaseOverdueAhead()
    {
        if (Volatile.Read(ref _aheadBytes) == 0) return;
        List<Ahead>? overdue = null;
        lock (AheadByFile)
        {
            if (AheadByFile.Count == 0) return;
            foreach (var a in AheadByFile.Values)
                if (Time.FrameCount > a.Until) (overdue ??= new()).Add(a);
            if (overdue == null) return;
            foreach (var a in overdue)
            {
                AheadByFile.Remove(a.File);
                _aheadBytes -= a.Bytes;
            }
        }
        foreach (var a in overdue) LetGo(a);
    }

    /// <summary>Decodes the file row by row into a band that is premultiplied and uploaded when full; false when the file cannot be read so.</summary>
    private bool UploadFromFile(XnaTexture gpu)
    {
        if (_file == null) return false;
        if (_divisor != 1) return ReadRowsOffThread(HalvingUpload(gpu, out var done)) && done();
        var rowBytes = _width * 4;
        var rows = Math.Max(1, BandBytes / rowBytes);
        var band = _band ??= new byte[BandBytes];
        if (band.Length < rows * rowBytes) band = _band = new byte[rows * rowBytes];
        int first = 0, filled = 0;
        void Flush()
        {
            if (filled == 0) return;
            Premultiply(band, filled * rowBytes);
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, first, _width, filled), band, 0, filled * rowBytes);
            first += filled;
            filled = 0;
        }
        var ok = ReadRowsOffThread((y, rgba) =>
        {
            if (y != first + filled) return;
            rgba.CopyTo(band.AsSpan(filled * rowBytes, rowBytes));
            if (++filled == rows) Flush();
        });
        if (!ok) return false;
        Flush();
        return first == _height;
    }

    /// <summary>
    /// A sink for the picture's rows, top first, that premultiplies each pair, averages it into one row of half the
    /// width and uploads those in bands; <paramref name="done"/> flushes the last band and says whether every row came.
    /// </summary>
    private PngDecoder.RowSink HalvingUpload(XnaTexture gpu, out Func<bool> done)
    {
        var halved = HalvedRows(gpu, out var flushed);
        var sink = InPremultipliedPairs(_width, halved, out var rows);
        done = () => flushed() && rows() == _height;
        return sink;
    }

    /// <summary>
    /// A sink for a picture's rows, top first, that premultiplies each row and hands them on in pairs (premultiplied
    /// before averaging, so a transparent texel's colour does not darken the edge beside it); <paramref name="rows"/>
    /// counts the rows taken.
    /// </summary>
    private static PngDecoder.RowSink InPremultipliedPairs(int width, RowPairSink pairs, out Func<int> rows)
    {
        var bytes = width * 4;
        byte[] top = new byte[bytes], bottom = new byte[bytes];
        var next = 0;
        rows = () => next;
        return (y, rgba) =>
        {
            if (y != next) return;
            next++;
            var into = (y & 1) == 0 ? top : bottom;
            rgba[..bytes].CopyTo(into);
            Premultiply(into, bytes);
            if ((y & 1) == 1) pairs(top, bottom);
        };
    }

    private delegate void RowPairSink(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom);

    /// <summary>
    /// A sink for pairs of premultiplied rows of the whole picture, each averaged into one row of the device copy and
    /// uploaded in bands; <paramref name="done"/> flushes the last band and says whether every row of the copy came.
    /// </summary>
    private RowPairSink HalvedRows(XnaTexture gpu, out Func<bool> done)
    {
        int width = gpu.Width, rowBytes = width * 4;
        var rows = Math.Max(1, BandBytes / rowBytes);
        var band = _band ??= new byte[BandBytes];
        if (band.Length < rows * rowBytes) band = _band = new byte[rows * rowBytes];
        int first = 0, filled = 0;
        void Flush()
        {
            if (filled == 0) return;
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, first, width, filled), band, 0, filled * rowBytes);
            first += filled;
            filled = 0;
        }
        done = () =>
        {
            Flush();
            return first == gpu.Height;
        };
        var fullWidth = _width;
        return (top, bottom) =>
        {
            DeviceScale.HalveRows(top, bottom, band.AsSpan(filled * rowBytes, rowBytes), fullWidth);
            if (++filled == rows) Flush();
        };
    }

    /// <summary>The batch blends premultiplied colour, so the device copy is premultiplied, without a second full copy.</summary>
    private void Upload(XnaTexture gpu, byte[] pixels)
    {
        if (_divisor != 1)
        {
            // Only pictures nothing reads back are kept halved: the file gives them whole again when asked.
            var sink = HalvingUpload(gpu, out var done);
            for (var y = 0; y < _height; y++) sink(y, pixels.AsSpan(y * _width * 4, _width * 4));
            done();
            _pixels = null;
            return;
        }
        if (!_readable)
        {
            Premultiply(pixels, pixels.Length);
            gpu.SetData(pixels);
            // Given up now; brought back straight from the file, or from the device, if ever asked for.
            _pixels = null;
            return;
        }
        var rowBytes = _width * 4;
        var rows = Math.Max(1, BandBytes / rowBytes);
        var band = _band ??= new byte[BandBytes];
        if (band.Length < rowBytes) band = _band = new byte[rowBytes];
        for (var y = 0; y < _height; y += rows)
        {
            var n = Math.Min(rows, _height - y);
            var count = n * rowBytes;
            Buffer.BlockCopy(pixels, y * rowBytes, band, 0, count);
            Premultiply(band, count);
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, _width, n), band, 0, count);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(Span<byte> data, int count)
    {
        for (var i = 0; i < count; i += 4)
        {
            var a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
    }

    public override void Dispose()
    {
        if (Interlocked.Exchange(ref _counted, 0) == 1) Interlocked.Decrement(ref _live);
        // A texture that gave its pixels up keeps them through a dispose only when it can read them again.
        if (_pixels == null && _reload == null && !_throwaway && _gpu is { IsDisposed: false } && !_dirty) EnsurePixels();
        if (_gpu != null) CountOnDevice(false);
        if (_file != null) OnDeviceFromFile.Remove(this);
        _gpu?.Dispose();
        _gpu = null;
        _dirty = true;
    }

    private static long _deviceBytes;

    // Pictures from files on the device, main thread only: the ones not drawn for a while give their copy up.
    private static readonly HashSet<Texture2D> OnDeviceFromFile = new(ReferenceEqualityComparer.Instance);
    private int _lastDrawnFrame;
    private static int _lastSweep;

    /// <summary>Frames a picture read from a file may go undrawn before its device copy is let go (it is read again when next drawn).</summary>
    internal static int IdleFramesBeforeRelease { get; set; } = 300;

    /// <summary>
    /// Lets the device copies of file pictures no screen drew for <see cref="IdleFramesBeforeRelease"/> frames go:
    /// a screen's art that is no longer shown (a finished step, a closed ad) stops costing memory. Run after a frame.
    /// </summary>
    internal static void ReleaseIdle()
    {
        if (OnDeviceFromFile.Count == 0 || Math.Abs(Time.FrameCount - _lastSweep) < 30) return;
        _lastSweep = Time.FrameCount;
        List<Texture2D>? idle = null;
        foreach (var t in OnDeviceFromFile)
            if (Time.FrameCount - t._lastDrawnFrame >= IdleFramesBeforeRelease) (idle ??= new()).Add(t);
        if (idle == null) return;
        foreach (var t in idle)
        {
            OnDeviceFromFile.Remove(t);
            // Kept where its pixels are wanted on the CPU too, or where the file is all there is.
            if (t._gpu == null || t._pixels != null || t._readable) continue;
            t._gpu.Dispose();
            t._gpu = null;
            t._dirty = true;
            t.CountOnDevice(false);
        }
    }

    /// <summary>Bytes of CPU pixels this picture holds now (for the memory trace).</summary>
    internal long CpuBytes => _pixels?.LongLength ?? 0;

    /// <summary>Bytes of this picture's device copy, when it has one (for the memory trace).</summary>
    internal long GpuBytes => _gpu is { IsDisposed: false } gpu ? (long)gpu.Width * gpu.Height * 4 : 0;

    /// <summary>Bytes of the device copies alive (the software renderer keeps them in the process).</summary>
    internal static long DeviceBytes => Interlocked.Read(ref _deviceBytes);

    private void CountOnDevice(bool made) => Interlocked.Add(ref _deviceBytes, (made ? 1L : -1L) * (_width / _divisor) * (_height / _divisor) * 4);
}
