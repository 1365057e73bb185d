using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Blushbox.Engine;

/// <summary>Counts marked mask pixels on the CPU; a render texture is read back once per call.</summary>
internal static class MaskMeasure
{
    /// <summary>
    /// The share of <paramref name="mask"/>'s pixels with alpha above <paramref name="threshold"/> (0..1). With
    /// <paramref name="within"/>, only pixels where that texture, stretched over the mask, has alpha above the
    /// threshold count. 0 when nothing counts.
    /// </summary>
    public static float MarkedFraction(Texture? mask, float threshold, Texture? within)
    {
        if (mask == null) return 0f;
        int mw = mask.Width, mh = mask.Height;
        var maskPixels = Pixels(mask, out var maskRented);
        byte[]? sourcePixels = null, sourceRented = null;
        try
        {
            // An alpha byte is above the threshold exactly when it is above the threshold's whole part.
            var cut = (uint)MathF.Floor(Math.Clamp(threshold, 0f, 1f) * 255f);
            var pixels = mw * mh;
            var maskWords = MemoryMarshal.Cast<byte, uint>(maskPixels.AsSpan(0, pixels * 4));
            long marked, counted;
            if (within == null)
            {
                counted = pixels;
                marked = CountAbove(maskWords, cut);
            }
            else
            {
                sourcePixels = within is Texture2D picture && !picture.Readable && picture.CanReadOffThread
                    ? SourcePixels(picture)
                    : Pixels(within, out sourceRented);
                int sw = within.Width, sh = within.Height;
                if (sw == mw && sh == mh)
                    (marked, counted) = CountAboveWithin(maskWords, MemoryMarshal.Cast<byte, uint>(sourcePixels.AsSpan(0, pixels * 4)), cut);
                else
                    (marked, counted) = CountAboveWithinStretched(maskPixels, mw, mh, sourcePixels, sw, sh, cut);
            }
            return counted == 0 ? 0f : (float)((double)marked / counted);
        }
        finally
        {
            if (maskRented != null) ArrayPool<byte>.Shared.Return(maskRented);
            if (sourceRented != null) ArrayPool<byte>.Shared.Return(sourceRented);
        }
    }

    // Pixels are read as little-endian words, alpha in the top byte; a lane compare gives all ones (−1), so
    // subtracting it counts.
    private static long CountAbove(ReadOnlySpan<uint> pixels, uint cut)
    {
        var cuts = new Vector<uint>(cut);
        var sums = Vector<uint>.Zero;
        var i = 0;
        for (; i <= pixels.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            sums -= Vector.GreaterThan(new Vector<uint>(pixels[i..]) >>> 24, cuts);
        long count = Vector.Sum(sums);
        for (; i < pixels.Length; i++)
            if (pixels[i] >> 24 > cut) count++;
        return count;
    }

    private static (long Marked, long Counted) CountAboveWithin(ReadOnlySpan<uint> mask, ReadOnlySpan<uint> source, uint cut)
    {
        var cuts = new Vector<uint>(cut);
        Vector<uint> markedSums = Vector<uint>.Zero, countedSums = Vector<uint>.Zero;
        var i = 0;
        for (; i <= mask.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            var inside = Vector.GreaterThan(new Vector<uint>(source[i..]) >>> 24, cuts);
            countedSums -= inside;
            markedSums -= inside & Vector.GreaterThan(new Vector<uint>(mask[i..]) >>> 24, cuts);
        }
        long marked = Vector.Sum(markedSums), counted = Vector.Sum(countedSums);
        for (; i < mask.Length; i++)
        {
            if (source[i] >> 24 <= cut) continue;
            counted++;
            if (mask[i] >> 24 > cut) marked++;
        }
        return (marked, counted);
    }

    private static (long Marked, long Counted) CountAboveWithinStretched(byte[] mask, int mw, int mh, byte[] source, int sw, int sh, uint cut)
    {
        long marked = 0, counted = 0;
        var columns = ArrayPool<int>.Shared.Rent(mw);
        try
        {
            // Which source alpha byte each mask column reads, worked out once rather than per pixel.
            for (var x = 0; x < mw; x++) columns[x] = Math.Min(sw - 1, (int)((x + 0.5f) * sw / mw)) * 4 + 3;
            for (var y = 0; y < mh; y++)
            {
                var sourceRow = Math.Min(sh - 1, (int)((y + 0.5f) * sh / mh)) * sw * 4;
                var maskAlpha = y * mw * 4 + 3;
                for (var x = 0; x < mw; x++, maskAlpha += 4)
                {
                    if (source[sourceRow + columns[x]] <= cut) continue;
                    counted++;
                    if (mask[maskAlpha] > cut) marked++;
                }
            }
        }
        finally { ArrayPool<int>.Shared.Return(columns); }
        return (marked, counted);
    }

    // Pictures from files measured against, read from the file and kept while measuring goes on: asking the picture
    // for its pixels would make it keep them, and its device copy, for good.
    private static readonly Dictionary<Texture2D, (byte[] Pixels, int LastFrame)> Sources = new(ReferenceEqualityComparer.Instance);

    /// <summary>A picture measured against is let go after this many frames without a measurement.</summary>
    internal const int SourceIdleFrames = 300;

    static MaskMeasure() => EngineRuntime.OnReset(Sources.Clear);

    private static byte[] SourcePixels(Texture2D picture)
    {
        if (!Sources.TryGetValue(picture, out var kept))
        {
            // A file that cannot be read now gives what the picture itself can (and says so once).
            var read = picture.ReadOffThread();
            if (read == null || read.Length < picture.Width * picture.Height * 4) return picture.Pixels;
            kept.Pixels = read;
        }
        Sources[picture] = (kept.Pixels, Time.FrameCount);
        return kept.Pixels;
    }

    /// <summary>Lets go the pictures no measurement used lately; every frame, in the window and headless.</summary>
    internal static void ReleaseIdle()
    {
        if (Sources.Count == 0) return;
        List<Texture2D>? idle = null;
        foreach (var (picture, (_, last)) in Sources)
            if (Time.FrameCount - last >= SourceIdleFrames) (idle ??= new()).Add(picture);
        if (idle != null) foreach (var picture in idle) Sources.Remove(picture);
    }

    /// <summary>Whether the measurements keep a copy of this picture's pixels now.</summary>
    internal static bool Keeps(Texture2D picture) => Sources.ContainsKey(picture);

    /// <summary>RGBA, top row first; alpha is the same premultiplied or not, so device pixels are used as read.</summary>
    private static byte[] Pixels(Texture texture, out byte[]? rented)
    {
        rented = null;
        if (texture is Texture2D t) return t.Pixels;
        var size = texture.Width * texture.Height * 4;
        rented = ArrayPool<byte>.Shared.Rent(size);
        var target = (texture as RenderTexture)?.GetTarget();
        if (target != null) target.GetData(rented, 0, size);
        else Array.Clear(rented, 0, size);
        return rented;
    }
}
