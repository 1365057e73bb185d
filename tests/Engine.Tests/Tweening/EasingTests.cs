/*
 * Checks the easing functions and the keyed curve as plain functions of a number, with no host or
 * frames. A table of midpoints drives one test and also serves as the list of covered eases, so a
 * new Ease value needs a row there. The other tests check properties that hold between curves,
 * such as mirroring and overshoot.
 */
using Blushbox.Engine.Tweening;

namespace Blushbox.Engine.Tests.Tweening;

public class EasingTests
{
    // Values at 0.5 worked out by hand from the published curve equations.
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InSine, 0.292893f }, { Ease.OutSine, 0.707107f }, { Ease.InOutSine, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.133975f }, { Ease.OutCirc, 0.866025f }, { Ease.InOutCirc, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f }, { Ease.OutElastic, 1.015625f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
    };

    /// <summary>
    /// Runs once for each row of the table. InBack, for example, must give 0, then about
    /// -0.0876975, then 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Midpoints))]
    public void EveryCurveStartsAtZeroPassesItsMidpointAndEndsAtOne(Ease ease, float half)
    {
        // The ends are compared exactly, because a tween has to land on its end value; the
        // midpoint alone is given a tolerance.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void EveryCurveIsCoveredAndProgressOutsideTheRangeIsClamped()
    {
        // Column 0 of a row is the ease. Comparing sets ignores the order of the rows and fails
        // when an enum value has no row.
        var covered = Midpoints.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Even curves that overshoot inside the range must return exactly 0 and 1 out here.
            Assert.Equal(0f, Easing.Evaluate(ease, -0.3f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.7f));
        }
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void OutMirrorsInAndInOutIsPointSymmetric(Ease inEase, Ease outEase, Ease inOutEase)
    {
        // The midpoint is left out because the table already pins it.
        foreach (var t in new[] { 0.1f, 0.23f, 0.4f, 0.61f, 0.9f })
        {
            // For the quad pair at t = 0.1, 1 - 0.9² = 0.19, which is also OutQuad(0.1). The
            // integer 5 means decimal places here, unlike the float tolerance used for the
            // midpoints.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 5);
            Assert.Equal(1f, Easing.Evaluate(inOutEase, t) + Easing.Evaluate(inOutEase, 1f - t), 5);
        }
    }

    [Fact]
    public void BackAndElasticOvershootWhileBounceStaysInside()
    {
        // Gives 0.01 to 0.99, without the ends. A fine grid is needed because OutBack is only
        // 1.0876975 at its midpoint, which would not pass the 1.09 limit below.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.09f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InElastic, t)) < -0.1f);
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1f));
    }

    [Fact]
    public void KeyedCurveInterpolatesSmoothlyAndHoldsItsEnds()
    {
        var smooth = Curve.EaseInOut(0, 0, 1, 1);
        // With s = 0.25 this is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5); // 3s² − 2s³
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        // Outside its keys the curve holds the value of the nearest key and does not run on.
        Assert.Equal(0f, smooth.Evaluate(-1f));
        Assert.Equal(1f, smooth.Evaluate(2f));

        // The arguments are start time, start value, end time, end value: a slope of 2, so time
        // 0.5 gives 2 + 1 = 3.
        var line = Curve.Linear(0, 2, 2, 6);
        Assert.Equal(3f, line.Evaluate(0.5f), 5);

        // Keys given out of order are sorted; a middle key is passed exactly.
        var hill = new Curve(new Keyframe(1, 0), new Keyframe(0, 0), new Keyframe(0.5f, 1));
        Assert.Equal(1f, hill.Evaluate(0.5f), 5);
        // The range is loose because the test fixes the keys, not the exact shape between them.
        Assert.InRange(hill.Evaluate(0.75f), 0.1f, 0.9f);
    }
}
