namespace Blushbox.Engine.Audio;

/// <summary>
/// Mixes every playing source in software once per frame and hands the result to the output. The frame's
/// real duration decides how much is mixed, so play positions follow the clock also on the headless host.
/// Added to the frame loop, and the output opened, when something first plays.
/// </summary>
internal sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend? _backend;
    private float[] _mix = [];
    private double _framesOwed;
    private bool _warned;

    /// <summary>Opens the output. Headless runs stay quiet on purpose; tests put a recorder here.</summary>
    internal static Func<IAudioBackend> OpenBackend { get; set; } = OpenDefault;

    internal static IAudioBackend OpenDefault() => App.IsHeadless ? new SilentBackend() : new MonoGameBackend();

    public static AudioSystem Ensure()
    {
        var system = EngineLoop.GetSystem<AudioSystem>();
        if (system != null) return system;
        system = new AudioSystem();
        EngineLoop.AddSystem(system);
        return system;
    }

    public void Add(AudioSource source)
    {
        _backend ??= Open();
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void Update()
    {
        if (_sources.Count == 0 || _backend == null)
        {
            _framesOwed = 0;
            return;
        }

        var rate = _backend.SampleRate;
        _framesOwed += Time.UnscaledDeltaTime * (double)rate;
        var frames = (int)_framesOwed;
        _framesOwed -= frames;
        if (frames == 0) return;

        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        var mix = _mix.AsSpan(0, frames * 2);
        mix.Clear();
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            if (source.IsDestroyed || !source.Render(mix, frames, rate)) _sources.RemoveAt(i);
        }

        try { _backend.Submit(mix); }
        catch (Exception e)
        {
            FallBackToSilence(e);
            _backend.Dispose();
            _backend = new SilentBackend();
        }
    }

    public void Reset()
    {
        _sources.Clear();
        _backend?.Dispose();
        _backend = null;
    }

    private IAudioBackend Open()
    {
        try { return OpenBackend(); }
        catch (Exception e)
        {
            // No sound card, no OpenAL library, a device that refuses: the game plays on without sound.
            FallBackToSilence(e);
            return new SilentBackend();
        }
    }

    private void FallBackToSilence(Exception e)
    {
        if (_warned) return;
        _warned = true;
        // The device library's own words ("see console output") mean nothing to a player.
        var reason = e is Microsoft.Xna.Framework.Audio.NoAudioHardwareException ? "no sound device could be opened" : e.Message.TrimEnd('.');
        Log.Warning($"Sound is off: {reason}. The game plays on without it.");
        Log.Debug($"Audio output failed: {e.GetType().Name}: {e.Message}");
    }
}
