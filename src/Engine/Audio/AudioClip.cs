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

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Data.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Interleaved samples, channel by channel within each frame.</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data { get; }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
