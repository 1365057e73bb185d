/*
 * Turns a tween's straight progress through a round into the shaped progress its value follows.
 * Tween.Eased divides the position by the round's length and calls Evaluate, unless the tween has
 * an EaseCurve, and the result weighs start against end. Evaluate settles both ends before it
 * picks a formula, and Out and InOut derive most variants from a family's "in" curve. Nothing here
 * holds state.
 */
namespace Blushbox.Engine.Tweening;

/// <summary>How a tween's progress is shaped. <see cref="OutQuad"/> is what a tween uses unless told otherwise.</summary>
public enum Ease
{
    Linear,
    /// <summary>
    /// In starts slowly and Out ends slowly: halfway through, InQuad gives 0.25 and OutQuad 0.75.
    /// </summary>
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The classic easing curves over a progress of 0..1. Every curve gives exactly 0 at 0 and 1 at 1; back and
/// elastic overshoot in between.
/// </summary>
public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticShift = ElasticPeriod / 4f;

    /// <summary>The eased progress for <paramref name="t"/>; values outside 0..1 are clamped.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // A new Ease member needs an arm here, or it throws for any t between the ends.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(InQuadratic, t),
            Ease.InOutQuad => InOut(InQuadratic, t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(InCube, t),
            Ease.InOutCubic => InOut(InCube, t),
            Ease.InQuart => InQuartic(t),
            Ease.OutQuart => Out(InQuartic, t),
            Ease.InOutQuart => InOut(InQuartic, t),
            Ease.InQuint => InQuintic(t),
            Ease.OutQuint => Out(InQuintic, t),
            Ease.InOutQuint => InOut(InQuintic, t),
            Ease.InSine => InSinus(t),
            Ease.OutSine => Out(InSinus, t),
            Ease.InOutSine => InOut(InSinus, t),
            Ease.InExpo => InExponential(t),
            Ease.OutExpo => Out(InExponential, t),
            Ease.InOutExpo => InOut(InExponential, t),
            Ease.InCirc => InCircular(t),
            Ease.OutCirc => Out(InCircular, t),
            Ease.InOutCirc => InOut(InCircular, t),
            Ease.InBack => InBackwards(t),
            Ease.OutBack => Out(InBackwards, t),
            Ease.InOutBack => InOutBackwards(t),
            Ease.InElastic => InElasticCurve(t),
            Ease.OutElastic => Out(InElasticCurve, t),
            Ease.InOutElastic => InOut(InElasticCurve, t),
            Ease.InBounce => 1f - OutBounceCurve(1f - t),
            Ease.OutBounce => OutBounceCurve(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounceCurve(1f - 2f * t)) / 2f : (1f + OutBounceCurve(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
        };
    }

    /// <summary>start + (end − start) × the eased progress.</summary>
    public static float Lerp(Ease ease, float start, float end, float t) => start + (end - start) * Evaluate(ease, t);

    // Each family is written once as its "in" curve; "out" mirrors it in time and value, "in-out" joins the halves.
    private static float Out(Func<float, float> inCurve, float t) => 1f - inCurve(1f - t);

    /// <summary>
    /// The first half plays the curve at double speed and half height, the second its mirror:
    /// InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75.
    /// </summary>
    private static float InOut(Func<float, float> inCurve, float t) =>
        t < 0.5f ? inCurve(2f * t) / 2f : 1f - inCurve(2f - 2f * t) / 2f;

    private static float InQuadratic(float t) => t * t;
    private static float InCube(float t) => t * t * t;
    private static float InQuartic(float t) => t * t * t * t;
    private static float InQuintic(float t) => t * t * t * t * t;
    private static float InSinus(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    /// <summary>
    /// Without the guard, 0 would give 2^-10, about 0.001.
    /// </summary>
    private static float InExponential(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
    private static float InCircular(float t) => 1f - MathF.Sqrt(1f - t * t);
    /// <summary>
    /// Negative until t passes about 0.63, and lowest near -0.1 at 0.42.
    /// </summary>
    private static float InBackwards(float t) => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);

    private static float InOutBackwards(float t)
    {
        // The larger s makes up for the halving: each half still swings about 0.1 out of range,
        // where InOut over InBackwards would reach only 0.05.
        const float s = BackOvershoot * 1.525f;
        t *= 2f;
        if (t < 1f) return t * t * ((s + 1f) * t - s) / 2f;
        t -= 2f;
        return (t * t * ((s + 1f) * t + s) + 2f) / 2f;
    }

    private static float InElasticCurve(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // Now -1..0. At 0 the quarter-period shift makes the sine -1, so the curve lands on 1;
        // towards -1 the power of two shrinks the swings.
        t -= 1f;
        return -(MathF.Pow(2f, 10f * t) * MathF.Sin((t - ElasticShift) * 2f * MathF.PI / ElasticPeriod));
    }

    private static float OutBounceCurve(float t)
    {
        // n is d squared, so the first parabola reaches 1 at t = 1/d. Each later piece is centred
        // and raised to meet 1 where it joins its neighbour: t = 0.5 falls in the second and gives
        // about 0.766.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
