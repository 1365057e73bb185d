/*
 * Checks that an sfx toggle and a bgm slider take their first value from the shared volumes and
 * write changes back to AudioManager.
 */
using Blushbox.Game.Tests.TestKit;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Audio;

public class AudioControlsTests : IDisposable
{
    private readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Volume_toggles_and_sliders_drive_the_shared_volumes()
    {
        // Stored before the volume is first read, so the toggle starts off.
        Prefs.SetFloat(AudioManager.PREF_SFX_VOLUME, 0f);
        _ = AudioManager.Instance;
        var toggle = SceneObject.Create<RectTransform>("Sfx").AddComponent<Toggle>();
        toggle.SceneObject.AddComponent<AudioToggle>(a => a.isControlSfx = true);
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        Assert.Equal(1f, AudioManager.SfxVolume);
        // The toggle also stores the preference, which setting the volume alone does not do.
        Assert.Equal(1f, Prefs.GetFloat(AudioManager.PREF_SFX_VOLUME));

        var slider = SceneObject.Create<RectTransform>("Bgm").AddComponent<Slider>();
        slider.SceneObject.AddComponent<AudioSetting>(a => a.isControlBgm = true);
        Assert.Equal(1f, slider.Value);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, AudioManager.BgmVolume);
        Assert.True(AudioManager.Instance.m_Mixer.GetFloat("BGM", out var db));
        // 20 times the natural logarithm of 0.5 is -13.863.
        Assert.Equal(-13.863f, db, 2);
    }
}
