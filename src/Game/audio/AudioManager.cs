using Blushbox.Engine;
using Blushbox.Engine.Audio;

/// <summary>
/// The one audio player of the run: music, effects and voice sources over a mixer with the groups "BGM" and "SFX".
/// Made from the template "AudioManager" on first use and kept across scene loads.
/// </summary>
public sealed class AudioManager : Component
{
    public const string TemplatePath = "AudioManager";
    public const string PREF_BGM_VOLUME = "BGM_VOLUME";
    public const string PREF_SFX_VOLUME = "SFX_VOLUME";
    public const string PREF_VOICE_VOLUME = "VOICE_VOLUME";
    public const float DefaultBgmVolume = 1f, DefaultSfxVolume = 1f, DefaultVoiceVolume = 1f;
    public const float DefaultBgmVolumeScale = 1f, DefaultSfxVolumeScale = 1f, DefaultVoiceVolumeScale = 1f;

    public string m_BgmPath = "Sounds/Bgm";
    public string m_SfxPath = "Sounds/Sfx";
    public string m_VoicePath = "Sounds/Voice";
    public string m_ButtonTapSfx = "sfx_button_tap";

    public AudioSource m_BgmSource = null!;
    public AudioSource m_SfxSource = null!;
    public AudioSource m_VoiceSource = null!;
    public AudioMixer m_Mixer = null!;

    private readonly Dictionary<string, AudioClip?> m_AudioDict = new();
    private bool m_PauseBgm;

    private static AudioManager? _instance;
    private static float bgmVolume = -1, sfxVolume = -1, voiceVolume = -1;
    private static float bgmVolumeScale = 1f;

    static AudioManager() => EngineRuntime.OnReset(() =>
    {
        _instance = null;
        bgmVolume = sfxVolume = voiceVolume = -1;
        bgmVolumeScale = 1f;
    });

    public static bool HasInstance => _instance.Exists();

    /// <summary>
    /// The player's sound and music switches, asked before a tap sound or a piece of music starts. The settings plug
    /// themselves in when the game is loaded; until they do, everything is heard.
    /// </summary>
    public static Func<bool> SoundOn { get; set; } = () => true;
    public static Func<bool> MusicOn { get; set; } = () => true;

    public static AudioManager Instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            var template = Resources.Load<Template>(TemplatePath);
            if (template == null)
            {
                Log.Error($"Template \"{TemplatePath}\" is not registered; making a bare audio player");
                template = new Template(TemplatePath, AudioManagerTemplate.Build);
            }
            template.Instantiate();
            return _instance!;
        }
    }

    protected override void OnCreate()
    {
        if (!PersistentInstance.Claim(ref _instance, this)) return;
        // Bring the mixer in line with what the player chose last time.
        ApplyBgmVolume(BgmVolume);
        ApplySfxVolume(SfxVolume);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public static float BgmVolume
    {
        get => Saved(ref bgmVolume, PREF_BGM_VOLUME, DefaultBgmVolume);
        set
        {
            bgmVolume = value;
            if (_instance.Exists()) _instance!.ApplyBgmVolume(value);
        }
    }

    public static float SfxVolume
    {
        get => Saved(ref sfxVolume, PREF_SFX_VOLUME, DefaultSfxVolume);
        set
        {
            sfxVolume = value;
            if (_instance.Exists()) _instance!.ApplySfxVolume(value);
        }
    }

    public static float VoiceVolume
    {
        get => Saved(ref voiceVolume, PREF_VOICE_VOLUME, DefaultVoiceVolume);
        set => voiceVolume = value;
    }

    // A volume is read from the preferences on first use; -1 stands for not read yet.
    private static float Saved(ref float volume, string pref, float fallback)
    {
        if (volume < 0) volume = Prefs.GetFloat(pref, fallback);
        return volume;
    }

    /// <summary>The mixer's decibel value for a volume 0..1: 20 × ln(max(v, 0.001)).</summary>
    public static float VolumeToDecibels(float volume) => 20f * MathF.Log(MathF.Max(volume, 0.001f));

    private void ApplyBgmVolume(float value)
    {
        m_BgmSource.Volume = value * DefaultBgmVolumeScale * bgmVolumeScale;
        m_Mixer.SetFloat("BGM", VolumeToDecibels(value));
    }

    private void ApplySfxVolume(float value) => m_Mixer.SetFloat("SFX", VolumeToDecibels(value));

    public static void Save()
    {
        Prefs.SetFloat(PREF_BGM_VOLUME, BgmVolume);
        Prefs.SetFloat(PREF_SFX_VOLUME, SfxVolume);
        Prefs.SetFloat(PREF_VOICE_VOLUME, VoiceVolume);
        Prefs.Save();
    }

    public void PlaySfx(string audioName, float volumeScale, bool oneShot, bool isLoop)
    {
        var clip = CacheClip(m_SfxPath, audioName);
        m_SfxSource.Volume = DefaultSfxVolumeScale * volumeScale;
        if (clip == null) return;
        if (oneShot)
        {
            m_SfxSource.PlayOneShot(clip, volumeScale);
            return;
        }
        m_SfxSource.Loop = isLoop;
        m_SfxSource.Clip = clip;
        m_SfxSource.Play();
    }

    public void PlayButtonTapSfx() => PlaySfx(m_ButtonTapSfx, 1f, true, false);

    /// <summary>A button's tap: the named effect, or the tap sound when none is named; nothing when sound is off.</summary>
    public void PlayTap(string? sfx = null)
    {
        if (!SoundOn()) return;
        if (string.IsNullOrEmpty(sfx)) PlayButtonTapSfx();
        else PlaySfx(sfx, 1f, true, false);
    }

    /// <summary>Music starts even when switched off, and is then paused at once, so turning it on resumes it.</summary>
    public void PlayMusic(string music)
    {
        PlayBgm(music, 1f);
        if (!MusicOn()) pauseBgm = true;
    }

    public void StopSfx() => m_SfxSource.Stop();

    public void PlayBgm(string audioName, float volumeScale)
    {
        if (Resumed(audioName)) return;
        m_BgmSource.Stop();
        m_BgmSource.Clip = null;
        var clip = CacheClip(m_BgmPath, audioName);
        if (clip != null) PlayBgm(clip, 1f);
    }

    public void PlayBgm(AudioClip clip, float volumeScale)
    {
        bgmVolumeScale = volumeScale;
        m_BgmSource.Volume = BgmVolume * DefaultBgmVolumeScale * bgmVolumeScale;
        if (Resumed(clip.Name)) return;
        m_BgmSource.Stop();
        m_BgmSource.Clip = clip;
        m_BgmSource.Loop = true;
        m_BgmSource.Play();
    }

    // The piece already in the music source is not started over, only resumed if it stopped.
    private bool Resumed(string name)
    {
        if (m_BgmSource.Clip == null || m_BgmSource.Clip.Name != name) return false;
        if (!m_BgmSource.IsPlaying) m_BgmSource.Play();
        return true;
    }

    public bool pauseBgm
    {
        set
        {
            m_PauseBgm = value;
            if (value) m_BgmSource.Pause();
            else m_BgmSource.UnPause();
        }
    }

    public bool IsBgmPaused => m_PauseBgm;

    /// <summary>Loads a clip once; a missing one is logged once and remembered as missing.</summary>
    public AudioClip? CacheClip(string path, string audioName)
    {
        if (m_AudioDict.TryGetValue(audioName, out var cached)) return cached;
        var full = path + "/" + audioName;
        var clip = Resources.Load<AudioClip>(full);
        if (clip == null) Log.Error("audioclip not found " + full);
        m_AudioDict[audioName] = clip;
        return clip;
    }
}
