/*
 * Runs the vibration calls against a fake motor on a headless host whose time the test advances
 * itself, so the recorded strengths show when the motor was started and stopped.
 */
using Blushbox.Engine;
using Blushbox.Platform.Vibration;
using PlatformVibration = Blushbox.Platform.Vibration.Vibration;

namespace Blushbox.Platform.Tests.Vibration;

public class VibrationTests : IDisposable
{
    private sealed class FakeMotor(bool available) : PlatformVibration.IMotor
    {
        public List<float> Strengths { get; } = new();
        public bool IsAvailable => available;
        public void Set(float strength) => Strengths.Add(strength);
    }

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Motor is static, so the one found before each test is kept here and put back in Dispose;
    /// otherwise a fake would stay in place for later tests.
    /// </summary>
    private readonly PlatformVibration.IMotor _original = PlatformVibration.Motor;

    public void Dispose()
    {
        PlatformVibration.Motor = _original;
        _host.Dispose();
    }

    /// <summary>
    /// Pop and peek take no duration, so for them the number is the length expected of the call,
    /// not an argument.
    /// </summary>
    [Theory]
    [InlineData("pop", 50)]
    [InlineData("peek", 100)]
    [InlineData("time", 250)]
    public void AGamepadRumblesForTheAskedTimeThenStops(string kind, int milliseconds)
    {
        var motor = new FakeMotor(available: true);
        PlatformVibration.Motor = motor;
        switch (kind)
        {
            case "pop": PlatformVibration.VibratePop(); break;
            case "peek": PlatformVibration.VibratePeek(); break;
            default: PlatformVibration.Vibrate(milliseconds); break;
        }
        Assert.Equal(new[] { 1f }, motor.Strengths);

        // Stops 20 ms short of the end, then goes 20 ms past it: a 50 ms pop is still on at 30 ms
        // and off by 70 ms.
        _host.RunFor(milliseconds / 1000f - 0.02f);
        Assert.Equal(new[] { 1f }, motor.Strengths);
        _host.RunFor(0.04f);
        Assert.Equal(new[] { 1f, 0f }, motor.Strengths);
    }

    [Fact]
    public void WithoutAGamepadNothingHappens()
    {
        var motor = new FakeMotor(available: false);
        PlatformVibration.Motor = motor;
        PlatformVibration.Vibrate(100);
        _host.RunFor(0.2f);
        Assert.Empty(motor.Strengths);
        // The request is recorded even though no motor was driven.
        Assert.Equal(100, PlatformVibration.LastRequestMilliseconds);
    }
}
