/*
 * Checks that sound problems stay harmless to the game: an output that cannot be opened, one that
 * fails while playing, the real device, and the headless default. Tests choose the output by
 * replacing AudioSystem.OpenBackend before the first sound plays, or keep the recording output of
 * AudioTestBase, which also puts the old factory back afterwards. Source time is checked
 * throughout, as it must advance with or without a device.
 */
using Blushbox.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Blushbox.Engine.Tests.Audio;

/// <summary>Opening and losing the output: no device means silence, one warning, and sources that still keep time.</summary>
public sealed class AudioOutputTests : AudioTestBase
{
    /// <summary>
    /// A missing device, a missing native library and a failed static initialiser raise different
    /// exception types, and each must end in silence.
    /// </summary>
    public static TheoryData<Exception> OpenFailures => new()
    {
        new NoAudioHardwareException("no device"),
        new DllNotFoundException("libopenal.so.1"),
        new TypeInitializationException("OpenAL", new InvalidOperationException("no context")),
    };

    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void Without_a_device_everything_is_silent_with_one_warning(Exception failure)
    {
        var opened = 0;
        AudioSystem.OpenBackend = () =>
        {
            opened++;
            throw failure;
        };

        var music = NewSource(Constant(0.5f, 1f), "music");
        var sfx = NewSource(Constant(0.5f, 1f), "sfx");
        music.Play();
        sfx.PlayOneShot(Constant(0.5f, 0.2f));
        Host.Step(30);
        music.Play();
        sfx.Play();
        Host.Step(30);

        var warning = Assert.Single(Logs.Of(LogType.Warning));
        Assert.StartsWith("Sound is off: ", warning);
        // The device library's own words for a missing device point at its console output; the player gets plain ones.
        Assert.Contains(failure is NoAudioHardwareException ? "no sound device could be opened" : failure.Message, warning);
        Assert.Contains(Logs.Of(LogType.Debug), m => m.Contains(failure.Message));
        // Four sounds were started but the output was tried once: the failure is remembered.
        Assert.Equal(1, opened);
        Assert.Empty(Logs.Errors);
        Assert.True(music.IsPlaying);
        // The second Play began the clip anew, so 30 steps make 0.5 s and the next 30 reach its
        // end.
        Assert.Equal(0.5f, music.Time, 3);
        Host.Step(30);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_device_lost_while_playing_falls_silent_once_and_time_runs_on()
    {
        var source = NewSource(Constant(0.5f, 1f));
        source.Play();
        Host.Step(10);
        // Takes effect at the next Submit, after 10 good steps; the 20 that follow bring the time
        // to 30 / 60 s.
        Output.FailOnSubmit = () => new InvalidOperationException("device unplugged");

        Host.Step(20);

        Assert.Contains("device unplugged", Assert.Single(Logs.Of(LogType.Warning)));
        Assert.True(Output.Disposed);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void The_real_device_is_used_or_given_up_on_without_harm()
    {
        // On a machine without a sound card this is the fallback for real; with one, sound is played.
        AudioSystem.OpenBackend = () => new MonoGameBackend();
        // The clips hold only zeros, so nothing is audible on a machine with a sound card.
        var source = NewSource(Constant(0f, 1f));

        source.Play();
        source.PlayOneShot(Constant(0f, 0.1f));
        Host.Step(30);

        Assert.True(Logs.Of(LogType.Warning).Count() <= 1);
        Assert.Empty(Logs.Errors);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void The_headless_host_stays_quiet_without_a_warning_and_a_new_host_starts_afresh()
    {
        AudioSystem.OpenBackend = AudioSystem.OpenDefault;
        var source = NewSource(Constant(0.5f, 1f));
        source.Play();
        Host.Step(10);
        // No message of any level, unlike a failed opening, which logs a warning and a debug line.
        Assert.Empty(Logs.Messages);
        Assert.True(source.IsPlaying);

        AudioSystem.OpenBackend = () => Output;
        using var next = new HeadlessHost(Folder.File("data2"));
        var again = NewSource(Constant(0.5f, 1f));
        again.Play();
        next.Step();
        // Nothing was recorded under the first host, so frame 0 is the first one mixed by the new
        // host, which opened its own output.
        Assert.Equal(0.5f, Output.Left(0));
    }
}
