using Blushbox.Engine;
using Blushbox.Engine.UI;
using Pellix.GameUI;

/// <summary>A slider for the music or effects volume.</summary>
public sealed class AudioSetting : Component
{
    public Slider? m_Slider;
    public bool isControlSfx;
    public bool isControlBgm;

    protected override void OnCreate()
    {
        m_Slider ??= GetComponent<Slider>();
        if (m_Slider == null) return;
        m_Slider.SetValueWithoutNotify(isControlSfx ? AudioManager.SfxVolume : AudioManager.BgmVolume);
        m_Slider.OnValueChanged.AddListener(v =>
        {
            if (isControlSfx) AudioManager.SfxVolume = v;
            if (isControlBgm) AudioManager.BgmVolume = v;
        });
    }
}

/// <summary>An on/off toggle for the music or effects volume (full or silent).</summary>
public sealed class AudioToggle : Component
{
    public Toggle? m_Slider;
    public bool isControlSfx;
    public bool isControlBgm;
    public bool saveOnChangeValue = true;

    protected override void OnCreate()
    {
        m_Slider ??= GetComponent<Toggle>();
        if (m_Slider == null) return;
        m_Slider.SetIsOnWithoutNotify((isControlSfx ? AudioManager.SfxVolume : AudioManager.BgmVolume) > 0);
        m_Slider.OnValueChanged.AddListener(isOn =>
        {
            var volume = isOn ? 1f : 0f;
            if (isControlSfx) AudioManager.SfxVolume = volume;
            if (isControlBgm) AudioManager.BgmVolume = volume;
            if (saveOnChangeValue) AudioManager.Save();
        });
    }
}

/// <summary>Plays the tap sound (or a named one) when the button on the same object is clicked.</summary>
public sealed class ButtonAudio : Component
{
    public string _sfx = "";

    protected override void OnFirstFrame() => GetComponent<Button>()?.OnClick.AddListener(Play);

    public void Play()
    {
        if (!AudioManager.HasInstance) return;
        if (string.IsNullOrEmpty(_sfx)) UserSetting.PlayTapButton();
        else UserSetting.PlayTapButton(_sfx);
    }
}
