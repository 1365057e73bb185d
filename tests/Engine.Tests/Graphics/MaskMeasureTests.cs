namespace Blushbox.Engine.Tests.Graphics;

/// <summary>Counting marked mask pixels against a plain per-pixel count, on sizes that leave odd pixels over.</summary>
public class MaskMeasureTests
{
    private static Texture2D Random(int w, int h, int seed, bool binary)
    {
        var r = new Random(seed);
        var t = new Texture2D(w, h);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)(binary && i % 4 == 3 ? r.Next(2) * 255 : r.Next(256));
        return t;
    }

    private static float Reference(Texture2D mask, float threshold, Texture2D? within)
    {
        var cut = threshold * 255f;
        long marked = 0, counted = 0;
        for (var y = 0; y < mask.Height; y++)
            for (var x = 0; x < mask.Width; x++)
            {
                if (within != null)
                {
                    var sx = Math.Min(within.Width - 1, (int)((x + 0.5f) * within.Width / mask.Width));
                    var sy = Math.Min(within.Height - 1, (int)((y + 0.5f) * within.Height / mask.Height));
                    if (within.Pixels[(sy * within.Width + sx) * 4 + 3] <= cut) continue;
                }
                counted++;
                if (mask.Pixels[(y * mask.Width + x) * 4 + 3] > cut) marked++;
            }
        return counted == 0 ? 0 : (float)((double)marked / counted);
    }

    [Theory]
    [InlineData(37, 23, 0, 0f)]
    [InlineData(37, 23, 0, 0.5f)]
    [InlineData(64, 9, 0, 128f / 255)] // a threshold on a whole byte: that byte itself is not above it
    [InlineData(37, 23, 37, 0.5f)] // source of the mask's size
    [InlineData(37, 23, 80, 0.5f)] // source stretched over the mask
    [InlineData(5, 3, 5, 1f)]
    public void The_marked_share_matches_a_pixel_by_pixel_count(int width, int height, int sourceWidth, float threshold)
    {
        var mask = Random(width, height, 1, false);
        var within = sourceWidth == 0 ? null : Random(sourceWidth, sourceWidth == width ? height : 50, 2, true);
        Assert.Equal(Reference(mask, threshold, within), MaskMeasure.MarkedFraction(mask, threshold, within));
    }
}
