/*
 * Ties a toggle to AudioManager's volumes, writing 1 or 0 on each change and optionally saving
 * them to the preferences.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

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
        // Any volume above 0 shows as on: 0.3 starts on, and switching off and on again leaves 1.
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
