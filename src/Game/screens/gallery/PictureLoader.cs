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
    /// <summary>
    /// A picture that decoded with its half-size thumbnail, or why it did not. A picture read while nobody wanted its
    /// pixels has neither texture and no problem: it is known to be good, and is decoded again when it is shown.
    /// </summary>
    public readonly record struct Result(Texture2D? Texture, Texture2D? Thumbnail, string? Problem)
    {
        public bool Good => Problem == null;
    }

    /// <summary>A picture waiting for, or on, a worker.</summary>
    public sealed class Request
    {
        internal readonly string Path;
        internal readonly Func<bool> Wanted;
        internal readonly TaskCompletionSource<Result> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        internal int Taken;

        internal Request(string path, Func<bool> wanted) => (Path, Wanted) = (path, wanted);

        public Task<Result> Task => Done.Task;
    }

    /// <summary>A 504 × 540 PNG is about 1.1 MB even stored raw; anything far larger is not one of ours.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Pictures handed to the screen per frame.</summary>
    public const int HandOverPerFrame = 4;

    private static readonly int MaxWorkers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
    private static readonly object Gate = new();
    // Pictures in view go before the ones only being checked, so a long list never delays what the player sees.
    private static readonly Queue<Request> Urgent = new(), Background = new();
    private static int _workers;
    private static int _slotFrame = -1, _slotsUsed;

    static PictureLoader() => EngineRuntime.OnReset(() => _slotFrame = -1);

    /// <summary>Loads the picture on a worker thread, with its pixels; the task never fails.</summary>
    public static Task<Result> LoadAsync(string path) => Enqueue(path, urgent: true, () => true).Task;

    /// <summary>
    /// Queues a picture for a worker. <paramref name="wanted"/> is asked on the worker once the file has decoded:
    /// when false, the pixels are dropped there and then, so checking a thousand pictures holds none of them.
    /// </summary>
    public static Request Enqueue(string path, bool urgent, Func<bool> wanted)
    {
        var request = new Request(path, wanted);
        lock (Gate)
        {
            (urgent ? Urgent : Background).Enqueue(request);
            StartWorkerIfIdle();
        }
        return request;
    }

    /// <summary>Moves a queued picture ahead of the ones only being checked.</summary>
    public static void Promote(Request request)
    {
        if (Volatile.Read(ref request.Taken) != 0) return;
        lock (Gate)
        {
            Urgent.Enqueue(request);
            StartWorkerIfIdle();
        }
    }

    private static void StartWorkerIfIdle()
    {
        if (_workers >= MaxWorkers) return;
        _workers++;
        Task.Run(Work);
    }

    private static void Work()
    {
        while (true)
        {
            Request? next = null;
            lock (Gate)
            {
                while (next == null && (Urgent.Count > 0 || Background.Count > 0))
                {
                    var r = Urgent.Count > 0 ? Urgent.Dequeue() : Background.Dequeue();
                    // A promoted picture sits in both queues; the first to come out takes it.
                    if (Interlocked.Exchange(ref r.Taken, 1) == 0) next = r;
                }
                if (next == null)
                {
                    _workers--;
                    return;
                }
            }
            next.Done.SetResult(Load(next.Path, next.Wanted));
        }
    }

    /// <summary>Reads and decodes one picture with its pixels.</summary>
    public static Result Load(string path) => Load(path, () => true);

    /// <summary>Reads and decodes one picture; safe on any thread, never throws, logs nothing.</summary>
    public static Result Load(string path, Func<bool> wanted)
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
            if (!wanted()) return new Result(null, null, null);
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
