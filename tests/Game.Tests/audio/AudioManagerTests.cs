/*
 * Checks how AudioManager handles volumes, music, missing clips and its single instance. The test
 * framework makes a new object of this class for each test, so each one gets its own SoundFixture,
 * whose host moves the music on and whose log shows what was reported.
 */
using Blushbox.Game.Tests.TestKit;
using Blushbox.Engine;

namespace Blushbox.Game.Tests.Audio;

public class AudioManagerTests : IDisposable
{
    private readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The decibels are 20 times the natural logarithm of the volume: 0.5 gives -13.863 and 1 gives
    /// 0. Volume 0 has no logarithm; its -138.1551 is the value for 0.001.
    /// </summary>
    [Theory]
    [InlineData(0f, -138.1551f)]
    [InlineData(0.5f, -13.863f)]
    [InlineData(1f, 0f)]
    public void Volumes_set_the_mixer_in_decibels(float volume, float decibels)
    {
        var audio = AudioManager.Instance;
        AudioManager.BgmVolume = volume;
        AudioManager.SfxVolume = volume;
        Assert.True(audio.m_Mixer.GetFloat("BGM", out var bgm));
        Assert.True(audio.m_Mixer.GetFloat("SFX", out var sfx));
        Assert.Equal(decibels, bgm, 2);
        Assert.Equal(decibels, sfx, 2);
        // The source keeps the plain volume from 0 to 1; only the mixer takes decibels.
        Assert.Equal(volume, audio.m_BgmSource.Volume, 4);
    }

    [Fact]
    public void Volumes_load_lazily_and_are_written_only_by_save()
    {
        Prefs.SetFloat(AudioManager.PREF_BGM_VOLUME, 0.25f);
        // The first read fetches the stored value, so the preference has to be set before it; sfx
        // has none stored and reads as 1.
        Assert.Equal(0.25f, AudioManager.BgmVolume);
        Assert.Equal(1f, AudioManager.SfxVolume);

        AudioManager.SfxVolume = 0.4f;
        // The setter changes the volume in memory only, and no key exists until Save, which also
        // writes the file.
        Assert.False(Prefs.HasKey(AudioManager.PREF_SFX_VOLUME));
        AudioManager.Save();
        Assert.Equal(0.4f, Prefs.GetFloat(AudioManager.PREF_SFX_VOLUME));
        Assert.Contains("SFX_VOLUME", File.ReadAllText(Prefs.FilePath!));
    }

    [Fact]
    public void The_same_music_twice_keeps_playing_and_another_switches_at_once()
    {
        var audio = AudioManager.Instance;
        audio.PlayBgm("Background", 1f);
        _f.Host.Step(60);
        var position = audio.m_BgmSource.Time;
        audio.PlayBgm("Background", 1f);
        // No step lies between the two readings, so they match exactly unless the second call
        // started the clip again.
        Assert.Equal(position, audio.m_BgmSource.Time);

        audio.PlayBgm("Other", 1f);
        Assert.Equal("Other", audio.m_BgmSource.Clip?.Name);
        Assert.True(audio.m_BgmSource.Time < 0.01f);
    }

    [Fact]
    public void Music_plays_on_across_scene_loads()
    {
        Scenes.Register("One", _ => new SceneObject("a"));
        Scenes.Register("Two", _ => new SceneObject("b"));
        Scenes.Load("One");
        _f.Host.Step();
        var audio = AudioManager.Instance;
        audio.PlayBgm("Background", 1f);
        _f.Host.Step(30);
        Scenes.Load("Two");
        _f.Host.Step(30);
        Assert.Same(audio, AudioManager.Instance);
        Assert.True(audio.m_BgmSource.IsPlaying);
        // The position adds up the steps from both sides of the load; music restarted by it would
        // have only the later 30.
        Assert.True(audio.m_BgmSource.Time > 0.9f);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_plays_nothing()
    {
        var audio = AudioManager.Instance;
        audio.PlaySfx("nope", 1f, true, false);
        audio.PlaySfx("nope", 1f, false, true);
        // The second call differs in its flags but names the same clip, and it adds no second
        // message.
        Assert.Equal(1, _f.Log.Count("audioclip not found Sounds/Sfx/nope"));
        Assert.False(audio.m_SfxSource.IsPlaying);
    }

    [Fact]
    public void A_second_player_destroys_itself()
    {
        var first = AudioManager.Instance;
        var second = Resources.Load<Template>(AudioManager.TemplatePath)!.Instantiate();
        // The step lets the second player's destruction take effect before it is checked.
        _f.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
    }
}
