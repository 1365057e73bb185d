/*
 * Checks how Resources.Load turns WAV and Ogg Vorbis files into clips. Each test writes bytes into
 * the resource folder that AudioTestBase sets up for it, loads them by path without the extension,
 * then compares the clip's format and samples or the error that was logged. WAV and silent Vorbis
 * fixtures are built in memory. The sine test makes its fixture with the external oggenc program
 * and is skipped where OggEncoderFactAttribute does not find it.
 */
using System.Diagnostics;
using Blushbox.Engine.Audio;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Audio;

public sealed class AudioClipLoadingTests : AudioTestBase
{
    /// <summary>
    /// Each row holds a label, the file, its channel count and the expected interleaved samples.
    /// Integer samples are little-endian and scale by 2^(bits-1): the 24-bit bytes 0, 0, 0x80 are
    /// -8388608 and give -1. Only 8-bit is unsigned, so 128 comes off first and 255 gives 127/128.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> WavFormats => new()
    {
        { "8-bit unsigned", Wav.Build(Wav.Pcm, 8, 1, 8000, [0, 128, 255]), 1, [-1f, 0f, 127 / 128f] },
        { "16-bit stereo", Wav.Pcm16(2, 22050, -32768, 16384, 32767, 0), 2, [-1f, 0.5f, 32767 / 32768f, 0f] },
        { "24-bit", Wav.Build(Wav.Pcm, 24, 1, 48000, [0, 0, 0x80, 0, 0, 0x40, 0xFF, 0xFF, 0xFF]), 1, [-1f, 0.5f, -1 / 8388608f] },
        { "32-bit integer", Wav.Build(Wav.Pcm, 32, 1, 44100, [.. BitConverter.GetBytes(int.MinValue), .. BitConverter.GetBytes(1 << 30)]), 1, [-1f, 0.5f] },
        { "32-bit float", Wav.Build(Wav.Float, 32, 2, 44100, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)]), 2, [0.25f, -0.75f] },
        { "64-bit float", Wav.Build(Wav.Float, 64, 1, 44100, BitConverter.GetBytes(-0.125)), 1, [-0.125f] },
        { "extensible 16-bit", Wav.Build(Wav.Extensible, 16, 1, 16000, BitConverter.GetBytes((short)-16384), subFormat: Wav.Pcm), 1, [-0.5f] },
    };

    [Theory]
    [MemberData(nameof(WavFormats))]
    public void Wav_files_decode_to_float_samples(string kind, byte[] file, int channels, float[] expected)
    {
        WriteResource("Sounds/Sfx/tone.wav", file);

        var clip = Resources.Load<AudioClip>("Sounds/Sfx/tone");

        Assert.NotNull(clip);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        // A frame is one sample per channel: the 16-bit stereo row has 4 values and so 2 frames.
        Assert.Equal(expected.Length / channels, clip.FrameCount);
        Assert.Equal((float)clip.FrameCount / clip.SampleRate, clip.Length, 6);
        // Compared without tolerance, because each expected value is a fraction over a power of
        // two that a float holds exactly.
        Assert.True(expected.SequenceEqual(clip.Samples.ToArray()), $"{kind}: got {string.Join(", ", clip.Samples.ToArray())}");
        // A second load of the same path must hand back the same clip object, not decode the file
        // again.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/Sfx/tone"));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Each row breaks one thing and names a fragment the error must contain. In cut.wav the header
    /// still declares 8 data bytes but only 2 remain, and in nofmt.wav the RIFF size of 4 covers
    /// just the word WAVE.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "noise.wav", "not a sound at all"u8.ToArray(), "not a RIFF WAVE file" },
        { "cut.wav", Wav.Pcm16(1, 44100, 1, 2, 3, 4)[..^6], "runs past the end" },
        { "adpcm.wav", Wav.Build(2, 4, 1, 44100, [1, 2]), "unsupported sample format 2" },
        { "nofmt.wav", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8], "no 'fmt ' chunk" },
        { "noise.ogg", "OggS but nothing that follows makes sense"u8.ToArray(), "noise.ogg" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_logs_one_error_and_gives_no_clip(string file, byte[] bytes, string reason)
    {
        WriteResource("Sounds/" + file, bytes);
        var path = "Sounds/" + Path.GetFileNameWithoutExtension(file);

        Assert.Null(Resources.Load<AudioClip>(path));

        // Exactly one error per failed load, and it names the resource path as the caller gave it,
        // without the extension.
        var error = Assert.Single(Logs.Errors);
        Assert.Contains($"'{path}'", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_missing_clip_is_null_without_an_error_and_wav_wins_over_ogg()
    {
        Assert.Null(Resources.Load<AudioClip>("Sounds/Bgm/none"));
        Assert.Empty(Logs.Errors);

        WriteResource("Sounds/both.wav", Wav.Pcm16(1, 8000, 100));
        // These three bytes are no Ogg stream, so the 8000 Hz below can only come from the WAV
        // file.
        WriteResource("Sounds/both.ogg", [1, 2, 3]);
        Assert.Equal(8000, Resources.Load<AudioClip>("Sounds/both")?.SampleRate);
    }

    /// <summary>
    /// Neither 5000 nor 12345 is a multiple of 32, so whole Vorbis blocks cannot add up to them:
    /// the frame count must follow the end position given in the stream.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 5000)]
    [InlineData(2, 44100, 12345)]
    public void Ogg_vorbis_headers_and_length_are_read_without_an_encoder(int channels, int rate, int frames)
    {
        WriteResource("Sounds/Bgm/quiet.ogg", SilentVorbis.Build(channels, rate, frames));

        var clip = Resources.Load<AudioClip>("Sounds/Bgm/quiet");

        Assert.NotNull(clip);
        Assert.Equal(("quiet", channels, rate, frames), (clip.Name, clip.Channels, clip.SampleRate, clip.FrameCount));
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
        Assert.Empty(Logs.Errors);
    }

    [OggEncoderFact]
    public void Ogg_vorbis_files_decode()
    {
        // One second of a 441 Hz sine in stereo, the right channel at half the left's level.
        const int rate = 44100;
        var samples = new short[rate * 2];
        for (var i = 0; i < rate; i++)
        {
            // 441 Hz at 44100 Hz repeats every 100 frames, so the second holds 441 whole periods
            // and the RMS of the left channel is its peak, 0.5, over the square root of 2.
            var v = Math.Sin(2 * Math.PI * 441 * i / rate) * 0.5;
            samples[2 * i] = (short)(v * 32767);
            samples[2 * i + 1] = (short)(v * 0.5 * 32767);
        }
        var wav = Folder.File("sine.wav");
        File.WriteAllBytes(wav, Wav.Pcm16(2, rate, samples));
        var ogg = Path.Combine(Resources.Root, "sine.ogg");
        RunOggEnc(wav, ogg);

        var clip = Resources.Load<AudioClip>("sine");

        Assert.NotNull(clip);
        Assert.Equal((2, rate), (clip.Channels, clip.SampleRate));
        Assert.Equal(1f, clip.Length, 2);
        var left = Rms(clip.Samples, 0);
        var right = Rms(clip.Samples, 1);
        // Vorbis is lossy, so loudness is compared instead of samples: about 0.35 on the left, and
        // half of that on the right.
        Assert.Equal(0.5 / Math.Sqrt(2), left, 2);
        Assert.Equal(0.5, right / left, 1);
    }

    /// <summary>
    /// Root mean square of one side of a stereo buffer; channel is 0 for left and 1 for right. The
    /// buffer must hold at least one frame, or the division is 0 by 0.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> interleaved, int channel)
    {
        double sum = 0;
        var n = interleaved.Length / 2;
        for (var i = 0; i < n; i++) sum += interleaved[2 * i + channel] * (double)interleaved[2 * i + channel];
        return Math.Sqrt(sum / n);
    }

    private static void RunOggEnc(string wav, string ogg)
    {
        // Encoder is not null here, because the one test that calls this is skipped when it is.
        var psi = new ProcessStartInfo(OggEncoderFactAttribute.Encoder!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-Q", "-q", "4", "-o", ogg, wav }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read to their end before the wait, since a child blocked on a full pipe
        // would not exit.
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "oggenc failed: " + err);
    }
}

/// <summary>Needs the Vorbis encoder to make its fixture; skipped with the reason when it is not installed.</summary>
public sealed class OggEncoderFactAttribute : FactAttribute
{
    public static readonly string? Encoder = Display.FindOnPath("oggenc");

    public OggEncoderFactAttribute()
    {
        // xUnit reports a test whose Skip is set as skipped with this text; left null, the test
        // runs.
        if (Encoder == null) Skip = "needs oggenc (vorbis-tools) to make an Ogg Vorbis fixture";
    }
}
