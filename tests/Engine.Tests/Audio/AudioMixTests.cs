/*
 * Plays sources on a headless engine and checks the samples that reach the recording output. Most
 * clips hold one constant value, so the expected level is simply the product of the gains on the
 * way. A step is a sixtieth of a second, or 735 frames at 44100 Hz. The output keeps everything
 * from the start of the test, so tests that play more than once note Output.Frames first and look
 * only at what follows.
 */
using Blushbox.Engine.Audio;

namespace Blushbox.Engine.Tests.Audio;

/// <summary>What reaches the output: gains of sources and mixer groups, layering, channels, resampling.</summary>
public sealed class AudioMixTests : AudioTestBase
{
    /// <summary>
    /// Plays the source and returns its level on the left. All the frames mixed must agree, so the
    /// clip has to be constant and last longer than the steps taken.
    /// </summary>
    private float LevelAfter(AudioSource source, int frames = 5)
    {
        var mark = Output.Frames;
        source.Play();
        Host.Step(frames);
        var mixed = Output.LeftSince(mark);
        Assert.NotEmpty(mixed);
        Assert.All(mixed, s => Assert.Equal(mixed[0], s, 6));
        return mixed[0];
    }

    /// <summary>
    /// The gain is 10^(dB/20) and the gains of group and parent multiply: -6.0206 dB halves, so two
    /// of them turn 0.8 into 0.2. At -138.155 dB the factor is about 0.0000001, which is 0 to the
    /// five decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f)]
    [InlineData(-6.0206f, 0f, 0.4f)]
    [InlineData(0f, -6.0206f, 0.4f)]
    [InlineData(-6.0206f, -6.0206f, 0.2f)]
    [InlineData(-138.155f, 0f, 0f)] // what a volume of 0 becomes
    [InlineData(float.NegativeInfinity, 0f, 0f)]
    [InlineData(6.0206f, 0f, 1.6f)] // the output device clips, the mix does not
    public void Group_decibels_scale_their_sources_through_the_parent(float groupDb, float masterDb, float expected)
    {
        var mixer = new AudioMixer();
        var bgm = mixer.Group("BGM");
        Assert.True(mixer.SetFloat("BGM", groupDb));
        Assert.True(mixer.SetFloat("Master", masterDb));
        var source = NewSource(Constant(0.8f, 1f));
        source.OutputGroup = bgm;

        Assert.Equal(expected, LevelAfter(source), 5);
        Assert.True(mixer.GetFloat("BGM", out var db));
        // The decibels come back exactly as set, negative infinity included.
        Assert.Equal(groupDb, db);
    }

    [Fact]
    public void Mixer_parameters_change_sounds_already_playing_and_unknown_names_are_refused()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.Group("SFX");
        // Asking for a group by a known name returns the existing one, so its volume and the
        // sources routed to it stay shared.
        Assert.Same(sfx, mixer.Group("SFX"));
        Assert.Same(mixer.Master, sfx.Parent);

        var source = NewSource(Constant(0.5f, 2f));
        source.OutputGroup = sfx;
        Assert.Equal(0.5f, LevelAfter(source), 5);
        mixer.SetFloat("SFX", -6.0206f);
        Host.Step();
        // The source was not restarted: the new gain reaches it in the next step, 0.5 × 0.5.
        Assert.Equal(0.25f, Output.Left(Output.Frames - 1), 5);

        Assert.False(mixer.SetFloat("Voice", 0f));
        Assert.False(mixer.SetFloat("SFX", float.NaN));
        Assert.False(mixer.GetFloat("Voice", out _));
        Assert.Null(mixer.FindGroup("Voice"));
        // The refused NaN left the earlier value in place.
        Assert.Equal(-6.0206f, sfx.VolumeDecibels);
    }

    [Fact]
    public void Volume_and_mute_scale_the_source_while_time_runs_on()
    {
        var source = NewSource(Constant(0.8f, 1f));
        source.Volume = 0.25f;
        Assert.Equal(0.2f, LevelAfter(source), 5);

        source.Volume = 3f;
        // Volume is clamped to 1 when set.
        Assert.Equal(1f, source.Volume);

        source.Mute = true;
        Assert.Equal(0f, LevelAfter(source, 30));
        // LevelAfter calls Play again, which starts the clip from the beginning, so only the 30
        // muted steps count: 30 / 60 = 0.5 s.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_and_each_other_and_end_on_their_own()
    {
        var source = NewSource(Constant(0.2f, 1f));
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        Host.Step(6);

        var shot = Constant(0.4f, 0.1f);
        var mark = Output.Frames;
        source.PlayOneShot(shot, 0.5f); // 0.4 × 0.5 volume × 0.5 scale
        source.PlayOneShot(shot); //       0.4 × 0.5 volume
        Host.Step(12);
        var mixed = Output.LeftSince(mark);

        // The same arithmetic as in Constant, so the slice ends exactly where the one-shots do:
        // 4410 of the 8820 frames mixed.
        var shotFrames = (int)(0.1f * 44100);
        Assert.All(mixed[..shotFrames], s => Assert.Equal(0.1f + 0.1f + 0.2f, s, 5));
        Assert.All(mixed[shotFrames..], s => Assert.Equal(0.1f, s, 5));
        // 6 steps before the one-shots and 12 after make 18 / 60 = 0.3 s.
        Assert.Equal(0.3f, source.Time, 3); // one-shots leave the clip's position alone
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var source = NewSource();
        source.PlayOneShot(Constant(0.3f, 0.5f));
        // The shot lasts 30 steps, so after 29 one step of it is still to be mixed.
        Host.Step(29);
        Assert.True(source.IsPlaying);
        Host.Step(1);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(null);
        Assert.Contains(Logs.Of(LogType.Warning), m => m.Contains("without a clip"));
    }

    [Fact]
    public void Mono_goes_to_both_sides_and_stereo_keeps_its_sides()
    {
        var mono = NewSource(Constant(0.3f, 1f));
        mono.Play();
        Host.Step();
        Assert.Equal((0.3f, 0.3f), (Output.Left(0), Output.Right(0)));

        mono.Stop();
        // 1000 frames outlast the single step of 735.
        var stereo = NewSource(new AudioClip("lr", 2, 44100, [.. Enumerable.Repeat(new[] { 0.5f, -0.25f }, 1000).SelectMany(x => x)]));
        var mark = Output.Frames;
        stereo.Play();
        Host.Step();
        Assert.Equal((0.5f, -0.25f), (Output.Left(mark), Output.Right(mark)));
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_is_interpolated_between_its_samples()
    {
        var source = NewSource(new AudioClip("saw", 1, 22050, [0f, 1f, 0f, 1f, 0.5f]));
        source.Play();
        Host.Step();

        // Five samples fill ten output frames. Odd frames lie halfway between neighbours, such as
        // 0.75 between 1 and 0.5; the last sample has no neighbour and is held, not faded towards
        // 0.
        Assert.Equal([0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.75f, 0.5f, 0.5f], Output.LeftSince(0)[..10]);
        Assert.All(Output.LeftSince(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_clip_kept_as_16_bit_samples_mixes_as_its_floats_do()
    {
        // Stereo at half the output rate: both sides, and the interpolation between samples.
        short[] samples = [0, -32768, 16384, 8192, -16384, 32767, 8192, 0];
        WriteResource("Sounds/Sfx/pcm.wav", Wav.Pcm16(2, 22050, samples));
        var kept = Resources.Load<AudioClip>("Sounds/Sfx/pcm")!;
        var floats = new AudioClip("floats", 2, 22050, [.. samples.Select(v => v / 32768f)]);

        (float[] Left, float[] Right) Mixed(AudioClip clip)
        {
            var source = NewSource(clip);
            var mark = Output.Frames;
            source.Play();
            Host.Step();
            // Stopped so that the second clip is not mixed on top of the first.
            source.Stop();
            // Four stereo frames at half the output rate fill eight output frames.
            var frames = Enumerable.Range(mark, 8).ToArray();
            return (frames.Select(Output.Left).ToArray(), frames.Select(Output.Right).ToArray());
        }

        var fromFloats = Mixed(floats);
        var fromKept = Mixed(kept);
        Assert.Equal(fromFloats.Left, fromKept.Left);
        Assert.Equal(fromFloats.Right, fromKept.Right);
        // Two silent mixes would be equal as well, so this makes sure that something was heard.
        Assert.Contains(fromKept.Left, s => s != 0f && s != fromKept.Left[0]);
        Assert.Contains(fromKept.Right, s => s != 0f);
    }
}
