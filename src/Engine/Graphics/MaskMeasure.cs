using System.Buffers;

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
            var cut = Math.Clamp(threshold, 0f, 1f) * 255f;
            long marked = 0, counted = 0;
            if (within == null)
            {
                counted = (long)mw * mh;
                for (var i = 3; i < counted * 4; i += 4)
                    if (maskPixels[i] > cut) marked++;
            }
            else
            {
                sourcePixels = Pixels(within, out sourceRented);
                int sw = within.Width, sh = within.Height;
                for (var y = 0; y < mh; y++)
                {
                    var sy = Math.Min(sh - 1, (int)((y + 0.5f) * sh / mh));
                    for (var x = 0; x < mw; x++)
                    {
                        var sx = Math.Min(sw - 1, (int)((x + 0.5f) * sw / mw));
                        if (sourcePixels[(sy * sw + sx) * 4 + 3] <= cut) continue;
                        counted++;
                        if (maskPixels[(y * mw + x) * 4 + 3] > cut) marked++;
                    }
                }
            }
            return counted == 0 ? 0f : (float)((double)marked / counted);
        }
        finally
        {
            if (maskRented != null) ArrayPool<byte>.Shared.Return(maskRented);
            if (sourceRented != null) ArrayPool<byte>.Shared.Return(sourceRented);
        }
    }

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
