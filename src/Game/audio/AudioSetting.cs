/*
 * Ties a slider to AudioManager's static volumes, reading one at creation and writing back on each
 * change.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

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
        // With both flags set, the slider starts from the effects volume but moves both.
        m_Slider.SetValueWithoutNotify(isControlSfx ? AudioManager.SfxVolume : AudioManager.BgmVolume);
        m_Slider.OnValueChanged.AddListener(v =>
        {
            if (isControlSfx) AudioManager.SfxVolume = v;
            if (isControlBgm) AudioManager.BgmVolume = v;
        });
    }
}
