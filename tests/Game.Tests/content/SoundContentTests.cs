/*
 * Checks the built WAV files for format, length, loudness, fade-out and, for the music,
 * repetition. Load parses a file into interleaved samples, Read condenses those into a duration
 * and two levels, and the effect theories compare the figures with limits. The music test takes
 * the samples from Load directly, because it has to compare stretches of the waveform. A file with
 * an unexpected header fails inside Load, before a level is measured.
 */
using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

public class SoundContentTests
{
    /// <summary>Reads a 16-bit PCM WAV: sample rate, channels and samples scaled to ±1.</summary>
    private static (int Rate, int Channels, float[] Samples) Load(string path)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources, path + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        var channels = BitConverter.ToInt16(bytes, 22);
        var rate = BitConverter.ToInt32(bytes, 24);
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var dataLength = BitConverter.ToInt32(bytes, 40);
        // The fixed offsets hold only when the data chunk directly follows a 16-byte format chunk,
        // and an extra chunk before or after the data breaks this equality.
        Assert.Equal(bytes.Length - 44, dataLength);
        var samples = new float[dataLength / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / 32768f;
        return (rate, channels, samples);
    }

    /// <summary>
    /// The floor keeps digital silence finite: level 0 becomes 1e-9, which gives -180 dB instead of
    /// minus infinity.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>Seconds, peak level and the peak level of the last 10 ms, in dBFS.</summary>
    private static (double Seconds, double PeakDb, double TailDb) Read(string path)
    {
        var (rate, channels, samples) = Load(path);
        // Counts interleaved values, not frames: 44100 Hz stereo gives 44100 * 2 / 100 = 882. The
        // minimum keeps the slice in range for a file shorter than 10 ms.
        var tail = Math.Min(samples.Length, rate * channels / 100);
        return (samples.Length / (double)channels / rate, Db(samples.Max(Math.Abs)), Db(samples[^tail..].Max(Math.Abs)));
    }

    [Theory]
    [InlineData("sfx_button_tap")] [InlineData("Clean_face")] [InlineData("wash_face")] [InlineData("squeeze_scream")]
    [InlineData("sparkle")] [InlineData("end_step")] [InlineData("sfx_camera")] [InlineData("sfx_equip")] [InlineData("sfx_pop")]
    [InlineData("sfx_reward")] [InlineData("sfx_spin_tick")] [InlineData("sfx_unlock")]
    public void Effects_are_short_and_peak_at_minus_three_dbfs(string name)
    {
        var (seconds, peak, _) = Read("Sounds/Sfx/" + name);
        Assert.InRange(seconds, 0.03, 3);
        Assert.InRange(peak, -3.3, -2.7);
    }

    [Theory]
    [InlineData("sfx_button_tap")] [InlineData("squeeze_scream")] [InlineData("sparkle")] [InlineData("end_step")] [InlineData("sfx_camera")]
    [InlineData("sfx_equip")] [InlineData("sfx_pop")] [InlineData("sfx_reward")] [InlineData("sfx_spin_tick")] [InlineData("sfx_unlock")]
    public void One_shot_effects_fade_to_silence_so_they_end_without_a_click(string name)
    {
        var (_, _, tail) = Read("Sounds/Sfx/" + name);
        // -50 dBFS is an amplitude of about 0.003, or roughly 104 steps of a 16-bit sample.
        Assert.True(tail < -50, $"{name}: last 10 ms peak at {tail:0.0} dBFS");
    }

    [Fact]
    public void Music_loops_for_at_least_ninety_seconds_below_the_effects_and_does_not_repeat_a_short_loop()
    {
        var (rate, channels, samples) = Load("Sounds/Bgm/Background");
        var seconds = samples.Length / (double)channels / rate;
        Assert.True(seconds >= 90, $"{seconds} s");
        Assert.InRange(Db(samples.Max(Math.Abs)), -11.5, -10.5);

        // Compare the opening 8 s with every later stretch, 50 ms apart: a piece that is a shorter loop
        // played again (or a section that never changes) would match one of them almost exactly.
        var window = 8 * rate * channels;
        // A twentieth of a second in interleaved values; at 44100 Hz stereo that is 4410, a whole
        // number of frames, so left is compared with left.
        var step = rate * channels / 20;
        // Every fourth value is enough for a comparison and cuts the work; the difference loop
        // below must use the same stride for the ratio to make sense.
        double Energy(int from) { double e = 0; for (var i = 0; i < window; i += 4) e += samples[from + i] * (double)samples[from + i]; return e; }
        var opening = Energy(0);
        var closest = double.MaxValue;
        // Starts one second in (20 steps of 50 ms), since a stretch that nearly overlaps the
        // opening could resemble it without being a repeat.
        for (var at = step * 20; at + window <= samples.Length; at += step)
        {
            double d = 0;
            for (var i = 0; i < window; i += 4) { var x = samples[i] - samples[at + i]; d += x * x; }
            // Dividing by the larger energy gives 0 for an exact repeat and 1 for a silent
            // stretch, so a quiet passage neither passes for a match nor divides by almost
            // nothing.
            closest = Math.Min(closest, d / Math.Max(opening, Energy(at)));
        }
        Assert.True(closest > 0.05, $"a later stretch repeats the opening (relative difference {closest:0.000})");
    }
}
