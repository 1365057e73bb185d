/*
 * Tests the music, sound and vibration switches from both sides: the JSON text kept for them in
 * Prefs, and their effect on the audio sources and the vibration request. xUnit builds a new
 * instance of the class for each test, so each starts with its own SoundFixture and disposes it
 * afterwards. Tests that plant stored text write it to Prefs first and then call Load to have it
 * read.
 */
using Blushbox.Game.Tests.TestKit;
using Blushbox.Engine;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Data;

public class UserSettingTests : IDisposable
{
    private readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_start_reads_all_on_and_stores_nothing_until_the_first_change()
    {
        Assert.True(UserSetting.GetSetting(UserSetting.Music));
        Assert.True(UserSetting.GetSetting(UserSetting.Sound));
        Assert.True(UserSetting.GetSetting(UserSetting.Vibrate));
        Assert.False(Prefs.HasKey(UserSetting.Setting));

        UserSetting.SetSetting(UserSetting.Sound, false);
        // The first change writes all three switches, with the two untouched ones at their default
        // of true.
        Assert.Equal("{\"Music\":true,\"Sound\":false,\"Vibrate\":true}", Prefs.GetString(UserSetting.Setting));
    }

    [Fact]
    public void A_missing_switch_reads_on_in_memory_only()
    {
        const string stored = "{\"Music\":false,\"Sound\":true}";
        Prefs.SetString(UserSetting.Setting, stored);
        UserSetting.Load();

        Assert.False(UserSetting.GetSetting(UserSetting.Music));
        Assert.True(UserSetting.GetSetting(UserSetting.Vibrate));
        Assert.Equal(stored, Prefs.GetString(UserSetting.Setting));
    }

    /// <summary>
    /// The cases are text that is no JSON, a value of the wrong type, an array and a null in place
    /// of the object, and a key with half a surrogate pair, which is well-formed as an escape but
    /// not as text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Music\":\"yes\"}")]
    [InlineData("[true]")]
    [InlineData("null")]
    [InlineData("{\"\\ud800\":true}")]
    public void UnreadableStoredTextIsKeptAsideAndDefaultsApply(string stored)
    {
        Prefs.SetString(UserSetting.Setting, stored);
        UserSetting.Load();

        Assert.True(UserSetting.GetSetting(UserSetting.Music));
        Assert.Equal(stored, Prefs.GetString(UserSetting.UnreadableBackupKey));
        Assert.Contains(_f.Log.Errors, m => m.Contains("unreadable"));
    }

    [Fact]
    public void Sound_off_silences_every_effect_helper()
    {
        var sfx = AudioManager.Instance.m_SfxSource;
        UserSetting.SetSetting(UserSetting.Sound, false);
        UserSetting.PlaySfx("sparkle");
        UserSetting.PlayTapButton();
        UserSetting.PlayTapButton("sparkle");
        // A button's own sound asks the same switch, though the audio code does not know the settings.
        var button = new SceneObject("Button").AddComponent<ButtonAudio>();
        button.Play();
        button._sfx = "sparkle";
        button.Play();
        Assert.False(sfx.IsPlaying);

        UserSetting.SetSetting(UserSetting.Sound, true);
        // The same button with the same sound now plays, which proves that the silence above came
        // from the switch and not from a missing clip.
        button.Play();
        Assert.True(sfx.IsPlaying);
    }

    [Fact]
    public void Music_off_starts_the_music_paused_and_turning_it_on_resumes()
    {
        UserSetting.SetSetting(UserSetting.Music, false);
        UserSetting.PlayMusic("Background");
        var bgm = AudioManager.Instance.m_BgmSource;
        Assert.Equal("Background", bgm.Clip?.Name);
        Assert.True(bgm.IsPaused);
        // The clip is loaded but paused, so its position must stay at 0 however many frames pass.
        _f.Host.Step(30);
        Assert.Equal(0f, bgm.Time);

        // Playback resumes through the audio manager's own pause flag; the stored Music switch is
        // not touched here.
        AudioManager.Instance.pauseBgm = false;
        _f.Host.Step(30);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Time > 0.4f);
    }

    [Fact]
    public void Background_music_starts_paused_when_the_music_switch_is_off()
    {
        UserSetting.SetSetting(UserSetting.Music, false);
        new SceneObject("Main").AddComponent<BackgroundMusic>();
        _f.Host.Step(2);
        var bgm = AudioManager.Instance.m_BgmSource;
        Assert.Equal(BackgroundMusic.DefaultMusic, bgm.Clip?.Name);
        Assert.True(bgm.IsPaused);
    }

    [Fact]
    public void Vibration_follows_its_switch()
    {
        UserSetting.SetSetting(UserSetting.Vibrate, false);
        UserSetting.VibrateTime(300);
        // Zero means that the 300 ms request was dropped before it reached the platform call.
        Assert.Equal(0, Blushbox.Platform.Vibration.Vibration.LastRequestMilliseconds);
        UserSetting.SetSetting(UserSetting.Vibrate, true);
        UserSetting.VibratePeek();
        Assert.Equal(100, Blushbox.Platform.Vibration.Vibration.LastRequestMilliseconds);
    }
}
