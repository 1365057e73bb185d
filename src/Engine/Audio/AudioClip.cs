namespace Blushbox.Engine.Audio;

/// <summary>
/// A sound decoded to PCM: interleaved float samples in -1..1. Loaded by resource path
/// (<c>Resources.Load&lt;AudioClip&gt;("Sounds/Sfx/sparkle")</c> finds "sparkle.wav" or "sparkle.ogg").
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Data = samples;
    }

    /// <summary>A clip kept as the 16-bit samples it was stored as: half the memory of floats, the same values.</summary>
    internal AudioClip(string name, int channels, int sampleRate, short[] samples)
    {
        if (samples.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Pcm16 = samples;
    }

    /// <summary>A long 16-bit clip read from its file as it plays, instead of held whole.</summary>
    internal AudioClip(string name, int sampleRate, PcmStream stream)
    {
        Name = name;
        Channels = stream.Channels;
        SampleRate = sampleRate;
        Stream = stream;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Stream?.Frames ?? (Data?.Length ?? Pcm16!.Length) / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Interleaved samples, channel by channel within each frame (made as floats when asked for, if kept as 16 bits).</summary>
    public ReadOnlySpan<float> Samples => Data ?? Array.ConvertAll(Pcm16 ?? Stream!.ReadAll(), static v => v / 32768f);

    /// <summary>The samples as floats, or null when kept as 16 bits in <see cref="Pcm16"/>.</summary>
    internal float[]? Data { get; }

    internal short[]? Pcm16 { get; }

    /// <summary>The file the samples are read from as they play, for a long clip; null otherwise.</summary>
    internal PcmStream? Stream { get; }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
