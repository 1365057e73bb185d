using Microsoft.Xna.Framework.Audio;

namespace Blushbox.Engine.Audio;

/// <summary>Where the mixed sound goes.</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Queues interleaved stereo samples, nominally in -1..1, to be heard next.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}

/// <summary>Discards everything: used without an audio device and on the headless host.</summary>
internal sealed class SilentBackend : IAudioBackend
{
    public int SampleRate => MonoGameBackend.Rate;
    public void Submit(ReadOnlySpan<float> stereo) { }
    public void Dispose() { }
}

/// <summary>Streams the mix to the sound card through one MonoGame dynamic sound instance.</summary>
internal sealed class MonoGameBackend : IAudioBackend
{
    public const int Rate = 44100;

    // Silence queued ahead whenever the queue ran dry, so that a late frame does not crackle.
    private const float LeadSeconds = 0.05f;
    // Past this many queued frames the game is ahead of the device; a frame is dropped to keep latency bounded.
    private const int MaxQueuedBuffers = 12;

    private readonly DynamicSoundEffectInstance _instance;

    public MonoGameBackend()
    {
        _instance = new DynamicSoundEffectInstance(Rate, AudioChannels.Stereo);
        _instance.Play();
    }

    public int SampleRate => Rate;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (stereo.IsEmpty) return;
        var queued = _instance.PendingBufferCount;
        if (queued >= MaxQueuedBuffers) return;
        if (queued == 0) _instance.SubmitBuffer(new byte[(int)(Rate * LeadSeconds) * 4]);

        // A fresh array per buffer: the platform may still read the previous one.
        var bytes = new byte[stereo.Length * 2];
        for (var i = 0; i < stereo.Length; i++)
        {
            var s = (short)(Math.Clamp(stereo[i], -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        _instance.SubmitBuffer(bytes);
        if (_instance.State != SoundState.Playing) _instance.Play();
    }

    public void Dispose() => _instance.Dispose();
}
