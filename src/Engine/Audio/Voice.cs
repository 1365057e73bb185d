namespace Blushbox.Engine.Audio;

/// <summary>One clip being played by a source: its play cursor, resampled to the output rate on the way.</summary>
internal sealed class Voice(AudioClip clip, float volumeScale)
{
    // Rates that do not divide evenly land a hair short of the end instead of on it.
    private const double EndTolerance = 1e-6;

    public AudioClip Clip { get; } = clip;
    public float VolumeScale { get; } = volumeScale;

    /// <summary>Play cursor in frames of the clip.</summary>
    public double Position { get; set; }

    /// <summary>
    /// Adds <paramref name="frames"/> stereo output frames at <paramref name="outputRate"/> to
    /// <paramref name="mix"/> and moves the cursor on. False once a non-looping clip has ended.
    /// </summary>
    public bool Render(Span<float> mix, int frames, int outputRate, float gain, bool loop)
    {
        var length = Clip.FrameCount;
        if (length == 0) return false;
        var step = (double)Clip.SampleRate / outputRate;
        gain *= VolumeScale;
        if (gain == 0f) return Advance(frames * step, length, loop);

        var data = Clip.Data;
        var pcm = Clip.Pcm16;
        var stream = Clip.Stream;
        var channels = Clip.Channels;
        var right = channels > 1 ? 1 : 0; // mono goes to both sides; channels past two are not heard
        var start = Position;
        for (var i = 0; i < frames; i++)
        {
            var index = (int)Position;
            var frac = (float)(Position - index);
            var next = index + 1 < length ? index + 1 : loop ? 0 : index;
            var a = index * channels;
            var b = next * channels;
            float la, lb, ra, rb;
            if (data != null) (la, lb, ra, rb) = (data[a], data[b], data[a + right], data[b + right]);
            else if (pcm != null) (la, lb, ra, rb) = (pcm[a] / 32768f, pcm[b] / 32768f, pcm[a + right] / 32768f, pcm[b + right] / 32768f);
            // This frame's samples before the next one's: a window's last frame then costs one read, not four.
            else
                (la, ra, lb, rb) = (stream!.Sample(index, 0) / 32768f, stream.Sample(index, right) / 32768f,
                    stream.Sample(next, 0) / 32768f, stream.Sample(next, right) / 32768f);
            mix[2 * i] += gain * (la + (lb - la) * frac);
            mix[2 * i + 1] += gain * (ra + (rb - ra) * frac);
            // Multiplied rather than summed so that rounding does not build up over a buffer.
            Position = start;
            if (!Advance((i + 1) * step, length, loop)) return false;
        }
        return true;
    }

    private bool Advance(double frames, int length, bool loop)
    {
        Position += frames;
        if (Position < length - EndTolerance) return true;
        if (!loop) return false;
        Position %= length;
        if (Position >= length - EndTolerance) Position = 0;
        return true;
    }
}
