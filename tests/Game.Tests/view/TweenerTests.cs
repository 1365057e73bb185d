/*
 * Checks the easing curves, the angle interpolation, the punch curve and the playback of Tweener.
 * The curve tests call static functions with fixed inputs and need no host. The playback test
 * attaches a Probe, which records each progress value and counts end callbacks, and advances it
 * frame by frame through a HeadlessHost.
 */
using Blushbox.Engine;
using NV.View;
using static NV.View.Tweener.EaseType;

namespace Blushbox.Game.Tests.View;

public class TweenerTests
{
    // Values of each curve at 0, 0.5 and 1 from start 0 to end 1.
    public static TheoryData<Tweener.EaseType, float, float, float> Curves => new()
    {
        { easeInQuad, 0, 0.25f, 1 }, { easeOutQuad, 0, 0.75f, 1 }, { easeInOutQuad, 0, 0.5f, 1 },
        { easeInCubic, 0, 0.125f, 1 }, { easeOutCubic, 0, 0.875f, 1 }, { easeInOutCubic, 0, 0.5f, 1 },
        { easeInQuart, 0, 0.0625f, 1 }, { easeOutQuart, 0, 0.9375f, 1 }, { easeInOutQuart, 0, 0.5f, 1 },
        { easeInQuint, 0, 0.03125f, 1 }, { easeOutQuint, 0, 0.96875f, 1 }, { easeInOutQuint, 0, 0.5f, 1 },
        { easeInSine, 0, 0.292893f, 1 }, { easeOutSine, 0, 0.707107f, 1 }, { easeInOutSine, 0, 0.5f, 1 },
        // The exponential curves do not quite reach their ends.
        { easeInExpo, 0.000977f, 0.03125f, 1 }, { easeOutExpo, 0, 0.96875f, 0.999023f }, { easeInOutExpo, 0.000488f, 0.5f, 0.999512f },
        { easeInCirc, 0, 0.133975f, 1 }, { easeOutCirc, 0, 0.866025f, 1 }, { easeInOutCirc, 0, 0.5f, 1 },
        { linear, 0, 0.5f, 1 }, { spring, 0, 1.051016f, 1 },
        { easeInBounce, 0, 0.234375f, 1 }, { easeOutBounce, 0, 0.765625f, 1 }, { easeInOutBounce, 0, 0.5f, 1 },
        { easeInBack, 0, -0.087698f, 1 }, { easeOutBack, 0, 1.087698f, 1 }, { easeInOutBack, 0, 0.5f, 1 },
        { easeInElastic, 0, -0.015625f, 1 }, { easeOutElastic, 0, 1.015625f, 1 }, { easeInOutElastic, 0, 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_ease_type_follows_its_curve_and_scales_to_any_range(Tweener.EaseType type, float at0, float atHalf, float at1)
    {
        var ease = Tweener.GetEasingFunction(type);
        // The float third argument is an absolute tolerance, whereas the integer 4 in the range
        // check below counts decimal places.
        Assert.Equal(at0, ease(0, 1, 0), 1e-4f);
        Assert.Equal(atHalf, ease(0, 1, 0.5f), 1e-4f);
        Assert.Equal(at1, ease(0, 1, 1), 1e-4f);
        // An ease from 10 to 20 must be the unit curve scaled by 10 and shifted by 10: linear at
        // 0.1 gives 11.
        foreach (var v in new[] { 0.1f, 0.37f, 0.8f })
            Assert.Equal(10 + 10 * ease(0, 1, v), ease(10, 20, v), 4);
    }

    [Fact]
    public void Only_linear_and_spring_clamp_their_value()
    {
        Assert.Equal(1f, Tweener.GetEasingFunction(linear)(0, 1, 2));
        Assert.Equal(0f, Tweener.GetEasingFunction(linear)(0, 1, -1));
        Assert.Equal(1f, Tweener.GetEasingFunction(spring)(0, 1, 3), 5);
        // Without clamping, a value of 2 runs on along the square: 2 * 2 = 4.
        Assert.Equal(4f, Tweener.GetEasingFunction(easeInQuad)(0, 1, 2));
    }

    /// <summary>
    /// From 350 to 10 the short way is +20 degrees, so halfway is 360 and the end is 370: results
    /// are not wrapped back into 0 to 360. From 10 to 350 it is -20, so halfway is 0.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(350, 10, 1f, 370)]
    [InlineData(0, 90, 0.5f, 45)]
    public void Clerp_takes_the_short_way_round(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Tweener.clerp(from, to, t), 4);

    [Fact]
    public void Punch_swings_and_settles_at_zero()
    {
        Assert.Equal(0f, Tweener.punch(3, 0));
        Assert.Equal(0f, Tweener.punch(3, 1));
        // Amplitude 3 times a decay of 0.5 times a sine of 0.866025, about 1.299.
        Assert.Equal(3 * 0.5f * 0.866025f, Tweener.punch(3, 0.1f), 4);
        Assert.True(Tweener.punch(3, 0.25f) < 0);
    }

    private sealed class Probe : Tweener
    {
        public readonly List<float> Progress = new();
        public int Ends;
        public override void ApplyProgress(float progress) => Progress.Add(progress);
        public override void OnEndAnimation() => Ends++;
    }

    [Fact]
    public void Progress_runs_on_real_time_and_ends_with_exactly_one()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<Probe>(p => p.AnimationDuration = 0.1f);
        host.Step();
        // With scaled time frozen, progress can only come from real time.
        Time.TimeScale = 0;
        probe.Play();
        host.Step(10);
        // Ten frames run but progress is applied in six, so the tween has to stop by itself.
        Assert.Equal(6, probe.Progress.Count);
        Assert.Equal(1f, probe.Progress[^1]);
        // Comparing with the sorted copy proves that progress never goes back.
        Assert.Equal(probe.Progress.Order(), probe.Progress);
        Assert.Equal(1, probe.Ends);
        Assert.False(probe.IsPlaying);

        probe.Play();
        probe.Stop(callback: false);
        host.Step();
        // The count is still the one from the first run: a stop with callback false must not add
        // another.
        Assert.Equal(1, probe.Ends);
    }
}
