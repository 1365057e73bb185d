namespace Blushbox.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, looping or not) and any number of
/// one-shots layered over it. Playback follows real time, unaffected by the time scale.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> _oneShots = new();
    private AudioClip? _clip;
    private Voice? _main;
    private float _volume = 1f;

    /// <summary>The main clip. Changing it stops what the main clip was playing; one-shots carry on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main = null;
        }
    }

    /// <summary>Linear volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it: positions keep moving.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer group the source plays through; none plays at full gain.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True while the main clip or a one-shot is sounding (not while paused).</summary>
    public bool IsPlaying => !IsPaused && HasVoices;

    /// <summary>True when paused with something left to resume.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Position of the main clip in seconds; 0 when it is not playing. Setting it moves a playing clip.</summary>
    public float Time
    {
        get => _main == null ? 0f : (float)(_main.Position / _main.Clip.SampleRate);
        set
        {
            if (_main == null || float.IsNaN(value)) return;
            _main.Position = Math.Clamp(value * (double)_main.Clip.SampleRate, 0, Math.Max(0, _main.Clip.FrameCount - 1));
        }
    }

    internal bool HasVoices => _main != null || _oneShots.Count > 0;

    /// <summary>Plays the main clip from the start (restarting it when already playing) and resumes one-shots.</summary>
    public void Play()
    {
        if (!CanPlay() || _clip == null) return;
        _main = new Voice(_clip, 1f);
        Start();
    }

    /// <summary>Plays a clip once over whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"'{Name}' was asked to play a one-shot without a clip");
            return;
        }
        if (!CanPlay()) return;
        _oneShots.Add(new Voice(clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale)));
        Start();
    }

    /// <summary>Holds everything where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (HasVoices) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Stops the main clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        _main = null;
        _oneShots.Clear();
        IsPaused = false;
    }

    // A source on a hidden or destroyed object falls silent.
    protected internal override void OnDisable() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"'{Name}' cannot play: its audio source is disabled or its object inactive");
        return false;
    }

    private void Start()
    {
        IsPaused = false;
        AudioSystem.Ensure().Add(this);
    }

    /// <summary>Mixes this source's voices into the output; false once nothing is left to play.</summary>
    internal bool Render(Span<float> mix, int frames, int outputRate)
    {
        if (IsPaused) return true;
        var gain = Mute ? 0f : _volume * (OutputGroup?.EffectiveGain ?? 1f);
        if (_main != null && !_main.Render(mix, frames, outputRate, gain, Loop)) _main = null;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].Render(mix, frames, outputRate, gain, loop: false)) _oneShots.RemoveAt(i);
        return HasVoices;
    }
}
