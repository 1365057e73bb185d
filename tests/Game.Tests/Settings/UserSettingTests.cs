/*
 * Checks the music, sound and vibration switches: how they are read from and written to one JSON
 * text in Prefs, and what they do to playback and vibration. UserSetting and AudioManager are
 * reached through static members, so the tests rely on the sound fixture for their surroundings.
 * Tests that put a text into Prefs themselves must call Load afterwards, so that the switches are
 * read from it.
 */
using Blushbox.Engine;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Settings;

public class UserSettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own fixture and
    /// disposes it at the end.
    /// </summary>
    private readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void FirstStartReadsAllOnAndStoresNothingUntilTheFirstChange()
    {
        Assert.True(UserSetting.GetSetting(UserSetting.Music));
        Assert.True(UserSetting.GetSetting(UserSetting.Sound));
        Assert.True(UserSetting.GetSetting(UserSetting.Vibrate));
        // Reading the defaults must not write them; the first change then stores all three
        // switches, not just the changed one.
        Assert.False(Prefs.HasKey(UserSetting.Setting));

        UserSetting.SetSetting(UserSetting.Sound, false);
        Assert.Equal("{\"Music\":true,\"Sound\":false,\"Vibrate\":true}", Prefs.GetString(UserSetting.Setting));
    }

    [Fact]
    public void AMissingSwitchReadsOnInMemoryOnly()
    {
        const string stored = "{\"Music\":false,\"Sound\":true}";
        Prefs.SetString(UserSetting.Setting, stored);
        UserSetting.Load();

        Assert.False(UserSetting.GetSetting(UserSetting.Music));
        Assert.True(UserSetting.GetSetting(UserSetting.Vibrate));
        // Vibrate reads as on, but loading must not write it into the stored text.
        Assert.Equal(stored, Prefs.GetString(UserSetting.Setting));
    }

    /// <summary>
    /// Some rows are valid JSON of the wrong shape: a string for a switch, an array, a bare null.
    /// The last has half a surrogate pair as its key, which cannot become a proper string.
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
        // The text is kept unchanged under the backup key.
        Assert.Equal(stored, Prefs.GetString(UserSetting.UnreadableBackupKey));
        Assert.Contains(_f.Log.Errors, m => m.Contains("unreadable"));
    }

    [Fact]
    public void SoundOffSilencesEveryEffectHelper()
    {
        var sfx = AudioManager.Instance.m_SfxSource;
        UserSetting.SetSetting(UserSetting.Sound, false);
        UserSetting.PlaySfx("sparkle");
        UserSetting.PlayTapButton();
        UserSetting.PlayTapButton("sparkle");
        Assert.False(sfx.IsPlaying);

        // The same helper must play once sound is on, which shows that the silence above came from
        // the switch.
        UserSetting.SetSetting(UserSetting.Sound, true);
        UserSetting.PlayTapButton();
        Assert.True(sfx.IsPlaying);
    }

    [Fact]
    public void MusicOffStartsTheMusicPausedAndTurningItOnResumes()
    {
        UserSetting.SetSetting(UserSetting.Music, false);
        UserSetting.PlayMusic("Background");
        var bgm = AudioManager.Instance.m_BgmSource;
        // With music off the clip is still set, but paused, and 30 frames do not move its time.
        Assert.Equal("Background", bgm.Clip?.Name);
        Assert.True(bgm.IsPaused);
        _f.Host.Step(30);
        Assert.Equal(0f, bgm.Time);

        // Lifts the pause on the audio manager directly, not through the switch.
        AudioManager.Instance.pauseBgm = false;
        _f.Host.Step(30);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Time > 0.4f);
    }

    [Fact]
    public void VibrationFollowsItsSwitch()
    {
        UserSetting.SetSetting(UserSetting.Vibrate, false);
        UserSetting.VibrateTime(300);
        // The 300 ms request must not get through; with the switch on, the peek arrives as 100 ms.
        Assert.Equal(0, Blushbox.Platform.Vibration.Vibration.LastRequestMilliseconds);
        UserSetting.SetSetting(UserSetting.Vibrate, true);
        UserSetting.VibratePeek();
        Assert.Equal(100, Blushbox.Platform.Vibration.Vibration.LastRequestMilliseconds);
    }
}
