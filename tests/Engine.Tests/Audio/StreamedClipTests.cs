/*
 * Plays 16-bit WAV files through the mixer with streaming forced on or off, and compares what
 * reaches the output. ClipLoader.StreamFromBytes decides the path: 0 streams a 16-bit file of
 * whatever size, long.MaxValue holds it whole, so a test sets it before it loads. The threshold is
 * static and outlives a test; the instance saves it on creation and Dispose puts it back.
 */
using Blushbox.Engine.Audio;

namespace Blushbox.Engine.Tests.Audio;

/// <summary>A long 16-bit file is read as it plays: it must sound exactly as the same file held whole.</summary>
public sealed class StreamedClipTests : AudioTestBase, IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so this is the value from before the test
    /// changed it.
    /// </summary>
    private readonly long _oldThreshold = ClipLoader.StreamFromBytes;

    // Longer than a read window, so playing it crosses a window's end as well as the loop's.
    private const int Frames = PcmStream.WindowFrames + 3000;

    /// <summary>
    /// Samples run from -30000 to 29999, which fits a short. Neighbouring frames differ by 7 and
    /// channels by 5000 (frame 0 is -30000 left, -25000 right), so a skipped frame or swapped
    /// channels would show in a comparison.
    /// </summary>
    private static short[] Ramp(int channels)
    {
        var samples = new short[Frames * channels];
        for (var i = 0; i < Frames; i++)
            for (var c = 0; c < channels; c++) samples[i * channels + c] = (short)((i * 7 + c * 5000) % 60000 - 30000);
        return samples;
    }

    private (float[] Left, float[] Right) PlayLooped(string path, int steps)
    {
        var source = NewSource(Resources.Load<AudioClip>(path));
        source.Loop = true;
        // Recording starts where playing does, so two runs line up at index 0 however much was
        // mixed before.
        var mark = Output.Frames;
        source.Play();
        for (var i = 0; i < steps; i++) Host.Step();
        source.Stop();
        var frames = Enumerable.Range(mark, Output.Frames - mark).ToArray();
        return (frames.Select(Output.Left).ToArray(), frames.Select(Output.Right).ToArray());
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void A_streamed_clip_plays_as_the_whole_clip_does_across_windows_and_loops(int channels, int rate)
    {
        var file = Wav.Pcm16(channels, rate, Ramp(channels));
        // The same bytes under two names, so each load happens under its own threshold and neither
        // can be answered with the other's clip.
        WriteResource("Sounds/Bgm/whole.wav", file);
        WriteResource("Sounds/Bgm/streamed.wav", file);
        // About 1.3 clips' worth at 22050 Hz and 0.7 at 44100 Hz, past the first window either way.
        const int steps = 60 * 3 / 2;

        ClipLoader.StreamFromBytes = long.MaxValue;
        var whole = PlayLooped("Sounds/Bgm/whole", steps);
        ClipLoader.StreamFromBytes = 0;
        var streamedClip = Resources.Load<AudioClip>("Sounds/Bgm/streamed")!;
        var streamed = PlayLooped("Sounds/Bgm/streamed", steps);

        Assert.NotNull(streamedClip.Stream);
        Assert.Null(streamedClip.Pcm16);
        Assert.Equal(Frames, streamedClip.FrameCount);
        // 90 steps are 1.5 s, or 66150 output frames. At 22050 Hz a clip frame lasts two of them,
        // so the window's length is scaled by 44100 / rate before checking that playback got past
        // it.
        Assert.True(whole.Left.Length > PcmStream.WindowFrames * 44100 / rate);
        Assert.Equal(whole.Left, streamed.Left);
        Assert.Equal(whole.Right, streamed.Right);
        // Two silent runs would also be equal, so the sound itself is checked as well.
        Assert.Contains(streamed.Left, s => s != 0f);
        Assert.Equal(Ramp(channels).Select(v => v / 32768f), streamedClip.Samples.ToArray());
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_file_cut_short_while_it_plays_goes_silent_with_one_error()
    {
        ClipLoader.StreamFromBytes = 0;
        var file = Wav.Pcm16(1, 44100, Ramp(1));
        WriteResource("Sounds/Bgm/cut.wav", file);
        // Has to load while the file is still complete; a file already cut is refused at load
        // instead.
        var clip = Resources.Load<AudioClip>("Sounds/Bgm/cut")!;
        // The first window's samples stay; the second's end is gone.
        WriteResource("Sounds/Bgm/cut.wav", file[..^2000]);

        var (left, _) = PlayLooped("Sounds/Bgm/cut", 60);

        Assert.NotNull(clip.Stream);
        Assert.Contains(left[..PcmStream.WindowFrames], s => s != 0f);
        Assert.All(left[PcmStream.WindowFrames..], s => Assert.Equal(0f, s));
        // Exactly one error for the whole run: the failed read must not be reported again on later
        // frames or loops.
        var error = Assert.Single(Logs.Errors);
        Assert.Contains("'cut' could not be read any more", error);
    }

    [Theory]
    [InlineData("cut", "runs past the end")]
    [InlineData("nodata", "no 'data' chunk")]
    [InlineData("notwave", "not a RIFF WAVE file")]
    public void A_broken_long_file_gives_the_same_error_as_a_short_one(string name, string reason)
    {
        ClipLoader.StreamFromBytes = 0;
        var good = Wav.Pcm16(1, 44100, 1, 2, 3, 4);
        // The four samples of the good file take 8 bytes. Dropping 6 leaves 2 while the header
        // still promises 8, so the data chunk runs past the end.
        var bytes = name switch
        {
            "cut" => good[..^6],
            // The header and the format chunk, and no samples at all.
            "nodata" => [.. "RIFF"u8, 28, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 16, 0],
            _ => "RIFX but not a wave"u8.ToArray(),
        };
        WriteResource($"Sounds/{name}.wav", bytes);

        Assert.Null(Resources.Load<AudioClip>($"Sounds/{name}"));

        var error = Assert.Single(Logs.Errors);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Other_sample_formats_are_held_whole_whatever_their_size()
    {
        ClipLoader.StreamFromBytes = 0;
        // With the threshold at 0 a 16-bit file of this size would stream, so only the 32-bit
        // float format can be what keeps this one whole.
        WriteResource("Sounds/f.wav", Wav.Build(Wav.Float, 32, 1, 44100, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.5f)]));

        var clip = Resources.Load<AudioClip>("Sounds/f")!;

        Assert.Null(clip.Stream);
        Assert.Equal([0.25f, -0.5f], clip.Samples.ToArray());
    }

    /// <summary>
    /// Hides the base method. Because the class names IDisposable again, a call through the
    /// interface lands here, and base.Dispose must be called by hand for the base class to clean
    /// up.
    /// </summary>
    public new void Dispose()
    {
        ClipLoader.StreamFromBytes = _oldThreshold;
        base.Dispose();
    }
}
