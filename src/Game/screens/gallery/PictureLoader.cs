using System.Buffers.Binary;
using Blushbox.Engine;
using StbImageSharp;

/// <summary>
/// Reads and decodes the gallery's pictures on worker threads, so that opening the gallery never stalls a frame.
/// Only pictures no larger than a capture are decoded: a file of any other size or shape costs a log line, not
/// memory. Results reach the screen a few per frame, so their first draw (the upload) is spread out too.
/// </summary>
public static class PictureLoader
{
    /// <summary>A picture that decoded with its half-size thumbnail, or why it did not.</summary>
    public readonly record struct Result(Texture2D? Texture, Texture2D? Thumbnail, string? Problem);

    /// <summary>A 504 × 540 PNG is about 1.1 MB even stored raw; anything far larger is not one of ours.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Pictures handed to the screen per frame.</summary>
    public const int HandOverPerFrame = 4;

    private static readonly SemaphoreSlim Workers = new(Math.Clamp(Environment.ProcessorCount / 4, 1, 3));
    private static int _slotFrame = -1, _slotsUsed;

    static PictureLoader() => EngineRuntime.OnReset(() => _slotFrame = -1);

    /// <summary>Loads the picture on a worker thread; the task never fails.</summary>
    public static Task<Result> LoadAsync(string path) => Task.Run(async () =>
    {
        await Workers.WaitAsync().ConfigureAwait(false);
        try { return Load(path); }
        finally { Workers.Release(); }
    });

    /// <summary>Reads and decodes one picture; safe on any thread, never throws, logs nothing.</summary>
    public static Result Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail("is missing");
            if (info.Length > MaxFileBytes) return Fail($"is {info.Length} bytes, too large for a picture");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return Fail($"cannot be read ({e.Message})");
        }

        if (!Png.TryReadSize(bytes, out var width, out var height)) return Fail("is not a PNG picture");
        var (maxWidth, maxHeight) = Const.CaptureImageSize;
        if (width > maxWidth || height > maxHeight)
            return Fail($"is {width} × {height}, larger than a captured picture ({maxWidth} × {maxHeight})");
        if (!HasAllChunks(bytes)) return Fail("is cut short");

        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height || image.Data.Length < width * height * 4)
                return Fail("could not be decoded");
            return new Result(Texture2D.FromPixels(image.Data, width, height), HalfSize(image.Data, width, height), null);
        }
        // The decoder reports broken data by several kinds of exception; to the gallery they all mean the same.
        catch (Exception e)
        {
            return Fail($"could not be decoded ({e.Message})");
        }
    }

    /// <summary>True when every chunk fits in the file and the closing chunk is there: a cut file decodes to garbage, not an error.</summary>
    private static bool HasAllChunks(ReadOnlySpan<byte> png)
    {
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > (uint)(png.Length - at - 12)) return false;
            if (png.Slice(at + 4, 4).SequenceEqual("IEND"u8)) return true;
            at += 12 + (int)length;
        }
        return false;
    }

    /// <summary>Whether one more picture may be handed to the screen this frame.</summary>
    public static bool TakeHandOverSlot()
    {
        if (_slotFrame != Time.FrameCount)
        {
            _slotFrame = Time.FrameCount;
            _slotsUsed = 0;
        }
        if (_slotsUsed >= HandOverPerFrame) return false;
        _slotsUsed++;
        return true;
    }

    private static Result Fail(string problem) => new(null, null, problem);

    /// <summary>
    /// The picture at half size, each pixel the mean of four (weighted by their alpha), for the grid: a quarter
    /// of the upload when it first shows, so several can arrive in one frame.
    /// </summary>
    public static Texture2D HalfSize(byte[] rgba, int width, int height)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var half = new Texture2D(w, h);
        var output = half.Pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var i = (Math.Min(y * 2 + dy, height - 1) * width + Math.Min(x * 2 + dx, width - 1)) * 4;
                        var alpha = rgba[i + 3];
                        r += rgba[i] * alpha; g += rgba[i + 1] * alpha; b += rgba[i + 2] * alpha; a += alpha;
                    }
                var o = (y * w + x) * 4;
                if (a > 0)
                {
                    output[o] = (byte)((r + a / 2) / a);
                    output[o + 1] = (byte)((g + a / 2) / a);
                    output[o + 2] = (byte)((b + a / 2) / a);
                }
                output[o + 3] = (byte)((a + 2) / 4);
            }
        return half;
    }
}
