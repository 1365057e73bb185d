namespace Blushbox.Engine;

/// <summary>
/// How finely pictures are kept on the graphics device. A window that draws the game's design at half its size or
/// less shows no more than a copy at half width and height holds, so the pictures that allow it (single pictures
/// read from files, the puppets' shared pictures) are kept so, at a quarter of the memory. Their logical sizes, and
/// so every rectangle and texture coordinate, stay as they are.
/// </summary>
public static class DeviceScale
{
    /// <summary>The largest share of the design's size that is drawn with half-size copies (a little over a half, for rounding and window frames).</summary>
    public const float HalfAtMost = 0.52f;

    private static int _divisor = 1;

    /// <summary>
    /// 1: device copies at full size; 2: at half width and height. Runs without a window keep 1. Copies made at the
    /// other size are made again when next drawn.
    /// </summary>
    public static int Divisor
    {
        get => _divisor;
        internal set
        {
            if (value is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(value), "the device keeps pictures at full or half size");
            if (value == _divisor) return;
            _divisor = value;
            Version++;
        }
    }

    /// <summary>
    /// The largest scale (target pixels per texel, each way) a picture may have been drawn at lately and still be kept at
    /// half size: no device texel then covers more than about a pixel. Drawn larger (a doll zoomed in on), it is kept whole.
    /// </summary>
    public const float HalfDrawnAtMost = HalfAtMost;

    /// <summary>Counts changes of <see cref="Divisor"/>.</summary>
    internal static int Version { get; private set; }

    /// <summary>The divisor for a design of <paramref name="designWidth"/> × <paramref name="designHeight"/> drawn into <paramref name="drawnWidth"/> × <paramref name="drawnHeight"/> pixels.</summary>
    public static int Choose(int drawnWidth, int drawnHeight, float designWidth, float designHeight)
    {
        if (designWidth <= 0 || designHeight <= 0 || drawnWidth <= 0 || drawnHeight <= 0) return 1;
        var drawn = Math.Max(drawnWidth / designWidth, drawnHeight / designHeight);
        return drawn <= HalfAtMost ? 2 : 1;
    }

    /// <summary>Box-filters two rows of premultiplied RGBA into one of half the width (an odd last column is averaged with itself).</summary>
    internal static void HalveRows(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom, Span<byte> into, int width)
    {
        var half = (width + 1) / 2;
        for (var x = 0; x < half; x++)
        {
            int a = x * 8, b = Math.Min(x * 2 + 1, width - 1) * 4, o = x * 4;
            for (var c = 0; c < 4; c++)
                into[o + c] = (byte)((top[a + c] + top[b + c] + bottom[a + c] + bottom[b + c] + 2) >> 2);
        }
    }

    /// <summary>Target pixels per texel (each way) of a triangle, from its corners in pixels and in texels; 0 when it has no area.</summary>
    internal static float ScaleOf(System.Numerics.Vector2 p0, System.Numerics.Vector2 p1, System.Numerics.Vector2 p2,
        System.Numerics.Vector2 t0, System.Numerics.Vector2 t1, System.Numerics.Vector2 t2)
    {
        var pixels = MathF.Abs(Cross(p1 - p0, p2 - p0));
        var texels = MathF.Abs(Cross(t1 - t0, t2 - t0));
        return texels > 1e-6f ? MathF.Sqrt(pixels / texels) : 0f;
    }

    private static float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>The largest value noted over the last one or two windows of <see cref="Frames"/> frames.</summary>
internal struct RecentLargest
{
    public const int Frames = 120;
    private float _now, _before;
    private int _since;

    public void Note(float value)
    {
        var frame = Time.FrameCount;
        if (frame - _since >= Frames || frame < _since)
        {
            _before = frame - _since < 2 * Frames && frame >= _since ? _now : 0f;
            _now = 0f;
            _since = frame;
        }
        if (value > _now) _now = value;
    }

    public readonly float Value => MathF.Max(_now, _before);

    public void Reset() => this = default;
}
