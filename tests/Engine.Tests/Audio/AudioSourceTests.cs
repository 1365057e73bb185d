/*
 * Steps a headless host frame by frame and checks an audio source's play state, position and mixed
 * output against the number of frames stepped. The tests take a source from NewSource, act on it
 * and call Host.Step, so expected positions are plain arithmetic: 30 steps at 60 per second are
 * 0.5 s of sound. Silence is checked by noting Output.Frames as a mark and reading only the
 * samples mixed after it.
 */
using Blushbox.Engine.Audio;

namespace Blushbox.Engine.Tests.Audio;

/// <summary>Source state on the headless host's clock: 60 frames per second of virtual real time.</summary>
public sealed class AudioSourceTests : AudioTestBase
{
    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    [InlineData(48000)]
    public void A_clip_plays_for_its_length_whatever_its_rate(int rate)
    {
        var source = NewSource(Constant(0.1f, 1f, rate));
        source.Play();
        Time.TimeScale = 0; // a paused game still has sound

        Host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        // 30 + 29 = 59 frames is about 0.983 s, still inside the one-second clip. The 60th frame
        // reaches its end, which stops the source and puts Time back to 0.
        Host.Step(29);
        Assert.True(source.IsPlaying);
        Host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looped_clip_wraps_around_and_keeps_playing()
    {
        var source = NewSource(Constant(0.1f, 1f));
        source.Loop = true;
        source.Play();

        // 75 frames are 1.25 s, so the one-second loop has wrapped once and stands at 0.25 s.
        Host.Step(75);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);

        source.Loop = false;
        // From 0.25 s, another 45 frames (0.75 s) land on the clip's end, where a source that no
        // longer loops has to stop.
        Host.Step(45);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_carries_on_from_it()
    {
        var source = NewSource(Constant(0.1f, 1f));
        source.Play();
        Host.Step(15);

        source.Pause();
        // 120 frames are twice the clip's length, so a position that still moved during the pause
        // could not pass for a held one.
        Host.Step(120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.25f, source.Time, 3);

        source.UnPause();
        Host.Step(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Play(); // restarts, also from a pause
        Assert.Equal(0f, source.Time);
        Host.Step(6);
        Assert.Equal(0.1f, source.Time, 3);
    }

    [Fact]
    public void Stop_ends_everything_and_silences_the_output()
    {
        var source = NewSource(Constant(0.5f, 1f));
        source.Play();
        source.PlayOneShot(Constant(0.25f, 1f));
        Host.Step(10);

        source.Stop();
        // Taken after Stop, so the ten audible frames before it stay out of the check; the
        // one-shot has to be gone from the mix too.
        var mark = Output.Frames;
        Host.Step(10);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.All(Output.LeftSince(mark), s => Assert.Equal(0f, s));

        source.Pause(); // nothing to pause: it must not block the next play
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_time_can_be_moved()
    {
        var source = NewSource(Constant(0.1f, 1f));
        source.Play();
        Host.Step(10);

        source.Clip = Constant(0.1f, 2f);
        Assert.False(source.IsPlaying);

        source.Play();
        // The new clip lasts 2 s, so 30 frames from 1.5 s reach its end. Without the jump it would
        // still be playing.
        source.Time = 1.5f;
        Host.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void An_inactive_source_does_not_play_and_hiding_a_playing_one_stops_it()
    {
        var source = NewSource(Constant(0.1f, 1f));
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(Logs.Of(LogType.Warning), m => m.Contains("cannot play"));

        source.Enabled = true;
        source.Play();
        Host.Step(5);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        var other = NewSource(Constant(0.5f, 1f), "other");
        other.Play();
        SceneObject.DestroyImmediate(other.SceneObject);
        var mark = Output.Frames;
        Host.Step(5);
        Assert.All(Output.LeftSince(mark), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Music_on_a_persistent_object_plays_on_across_a_scene_load()
    {
        Scenes.Register("Next", _ => { });
        var music = NewSource(Constant(0.1f, 3f), "music");
        SceneObject.DontDestroyOnLoad(music.SceneObject);
        music.Play();
        Host.Step(30);

        Scenes.Load("Next");
        Host.Step(30);

        Assert.True(music.IsPlaying);
        // 30 frames before the load and 30 after make 1 s of the three, so the load neither
        // restarted the music nor held it up.
        Assert.Equal(1f, music.Time, 3);
    }
}
