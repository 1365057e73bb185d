using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

public class SoundContentTests
{
    /// <summary>Reads a 16-bit PCM WAV: sample rate, seconds and peak level in dBFS.</summary>
    private static (int Rate, double Seconds, double PeakDb) Read(string path)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources, path + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        var channels = BitConverter.ToInt16(bytes, 22);
        var rate = BitConverter.ToInt32(bytes, 24);
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var dataLength = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, dataLength);
        var peak = 0;
        for (var i = 44; i < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return (rate, dataLength / 2.0 / channels / rate, 20 * Math.Log10(peak / 32768.0));
    }

    [Theory]
    [InlineData("sfx_button_tap")] [InlineData("Clean_face")] [InlineData("wash_face")] [InlineData("squeeze_scream")]
    [InlineData("sparkle")] [InlineData("end_step")] [InlineData("sfx_camera")] [InlineData("sfx_equip")] [InlineData("sfx_pop")]
    [InlineData("sfx_reward")] [InlineData("sfx_spin_tick")] [InlineData("sfx_unlock")]
    public void Effects_are_short_and_peak_at_minus_three_dbfs(string name)
    {
        var (_, seconds, peak) = Read("Sounds/Sfx/" + name);
        Assert.InRange(seconds, 0.03, 3);
        Assert.InRange(peak, -3.3, -2.7);
    }

    [Fact]
    public void Music_loops_for_at_least_thirty_seconds_below_the_effects()
    {
        var (_, seconds, peak) = Read("Sounds/Bgm/Background");
        Assert.True(seconds >= 30, $"{seconds} s");
        Assert.InRange(peak, -11.5, -10.5);
    }
}
