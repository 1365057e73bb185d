/*
 * Provides the easing curves of the tweener and the lookup that turns an ease type into one of
 * them. A caller fetches a curve once through GetEasingFunction, keeps the delegate and calls it
 * with the progress of the frame, as TabSubController does when it fades a page in. The curves are
 * static and hold no state, so one delegate can serve several tweens at once. The bounce curves
 * build on easeOutBounce, while the rest are worked out on their own. Two helpers at the end,
 * clerp and punch, have no ease type and are called directly.
 */
namespace NV.View;

public partial class Tweener
{
    /// <summary>An easing function: the value between start and end at progress <c>value</c> (normally 0..1).</summary>
    public delegate float EasingFunction(float start, float end, float value);

    /// <summary>
    /// Values count up from 0 in the order written, so inserting or moving a name shifts the number
    /// of those after it, which matters wherever an ease is kept as a number. A new name also needs
    /// its own arm in GetEasingFunction, or asking for it throws.
    /// </summary>
    public enum EaseType
    {
        easeInQuad = 0, easeOutQuad, easeInOutQuad,
        easeInCubic, easeOutCubic, easeInOutCubic,
        easeInQuart, easeOutQuart, easeInOutQuart,
        easeInQuint, easeOutQuint, easeInOutQuint,
        easeInSine, easeOutSine, easeInOutSine,
        easeInExpo, easeOutExpo, easeInOutExpo,
        easeInCirc, easeOutCirc, easeInOutCirc,
        linear, spring,
        easeInBounce, easeOutBounce, easeInOutBounce,
        easeInBack, easeOutBack, easeInOutBack,
        easeInElastic, easeOutElastic, easeInOutElastic,
    }


    // Penner's easing equations in the (start, end, value) form: start + (end − start) × curve(value).
    // Only linear and spring clamp their value; the others extrapolate outside 0..1.
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;
    /// <summary>
    /// Sets how far the back curves swing past their ends: with 1.70158, easeInBack dips about 10%
    /// of the change below start, near value 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Length of one full sine swing measured in progress, so a whole run holds about 3.3 swings.
    /// </summary>
    private const float ElasticPeriod = 0.3f;

    /// <summary>
    /// Returns a delegate to the matching static function. The last arm is reached by a number cast
    /// to the enum without a name there, such as 99.
    /// </summary>
    public static EasingFunction GetEasingFunction(EaseType type) => type switch
    {
        EaseType.easeInQuad => easeInQuad,
        EaseType.easeOutQuad => easeOutQuad,
        EaseType.easeInOutQuad => easeInOutQuad,
        EaseType.easeInCubic => easeInCubic,
        EaseType.easeOutCubic => easeOutCubic,
        EaseType.easeInOutCubic => easeInOutCubic,
        EaseType.easeInQuart => easeInQuart,
        EaseType.easeOutQuart => easeOutQuart,
        EaseType.easeInOutQuart => easeInOutQuart,
        EaseType.easeInQuint => easeInQuint,
        EaseType.easeOutQuint => easeOutQuint,
        EaseType.easeInOutQuint => easeInOutQuint,
        EaseType.easeInSine => easeInSine,
        EaseType.easeOutSine => easeOutSine,
        EaseType.easeInOutSine => easeInOutSine,
        EaseType.easeInExpo => easeInExpo,
        EaseType.easeOutExpo => easeOutExpo,
        EaseType.easeInOutExpo => easeInOutExpo,
        EaseType.easeInCirc => easeInCirc,
        EaseType.easeOutCirc => easeOutCirc,
        EaseType.easeInOutCirc => easeInOutCirc,
        EaseType.linear => linear,
        EaseType.spring => spring,
        EaseType.easeInBounce => easeInBounce,
        EaseType.easeOutBounce => easeOutBounce,
        EaseType.easeInOutBounce => easeInOutBounce,
        EaseType.easeInBack => easeInBack,
        EaseType.easeOutBack => easeOutBack,
        EaseType.easeInOutBack => easeInOutBack,
        EaseType.easeInElastic => easeInElastic,
        EaseType.easeOutElastic => easeOutElastic,
        EaseType.easeInOutElastic => easeInOutElastic,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown ease type"),
    };

    // Each function turns `end` into the change (end − start) first, as the equations are written.
#pragma warning disable IDE1006 // the names are the ease type names
    public static float linear(float start, float end, float value) =>
        start + (end - start) * Math.Clamp(value, 0f, 1f);

    public static float spring(float start, float end, float value)
    {
        // The clamp also protects the power below: past 1 its base 1 − value turns negative, and a
        // negative base with exponent 2.2 gives NaN.
        value = Math.Clamp(value, 0f, 1f);
        // The sine wobble fades out through the power term while value itself carries the curve to
        // 1. At 0 everything is 0, and at 1 the wobble is gone and the factor is 1, so both ends
        // are met. Halfway the result is already about 1.05, past the end.
        var v = (MathF.Sin(value * MathF.PI * (0.2f + 2.5f * value * value * value)) * MathF.Pow(1f - value, 2.2f) + value)
                * (1f + 1.2f * (1f - value));
        return start + (end - start) * v;
    }

    public static float easeInQuad(float start, float end, float value)
    {
        end -= start;
        return end * value * value + start;
    }

    public static float easeOutQuad(float start, float end, float value)
    {
        end -= start;
        return -end * value * (value - 2f) + start;
    }

    public static float easeInOutQuad(float start, float end, float value)
    {
        end -= start;
        // Progress is doubled to 0..2 so that each half runs its own parabola over a span of 1.
        // From 0 to 1, value 0.25 gives 0.125 and 0.75 gives 0.875; both halves meet at 0.5.
        value /= 0.5f;
        if (value < 1f) return end / 2f * value * value + start;
        value--;
        return -end / 2f * (value * (value - 2f) - 1f) + start;
    }

    public static float easeInCubic(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value + start;
    }

    public static float easeOutCubic(float start, float end, float value)
    {
        end -= start;
        // Shifts progress to −1..0, where the cube runs from −1 to 0 and adding 1 lifts it to
        // 0..1. Value 0.5 gives −0.125 + 1 = 0.875.
        value--;
        return end * (value * value * value + 1f) + start;
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        end -= start;
        value /= 0.5f;
        if (value < 1f) return end / 2f * value * value * value + start;
        // The second half arrives as 1..2 and becomes −1..0, so the cube plus 2, halved, climbs
        // from 0.5 to 1.
        value -= 2f;
        return end / 2f * (value * value * value + 2f) + start;
    }

    public static float easeInQuart(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value + start;
    }

    public static float easeOutQuart(float start, float end, float value)
    {
        end -= start;
        value--;
        // An even power loses the sign of the shifted value, hence the negated form here where the
        // cubic and quintic add 1. Value 0.5 gives −(0.0625 − 1) = 0.9375.
        return -end * (value * value * value * value - 1f) + start;
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        end -= start;
        value /= 0.5f;
        if (value < 1f) return end / 2f * value * value * value * value + start;
        value -= 2f;
        return -end / 2f * (value * value * value * value - 2f) + start;
    }

    public static float easeInQuint(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value * value + start;
    }

    public static float easeOutQuint(float start, float end, float value)
    {
        end -= start;
        value--;
        return end * (value * value * value * value * value + 1f) + start;
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        end -= start;
        value /= 0.5f;
        if (value < 1f) return end / 2f * value * value * value * value * value + start;
        value -= 2f;
        return end / 2f * (value * value * value * value * value + 2f) + start;
    }

    public static float easeInSine(float start, float end, float value)
    {
        end -= start;
        return -end * MathF.Cos(value * HalfPi) + end + start;
    }

    public static float easeOutSine(float start, float end, float value)
    {
        end -= start;
        return end * MathF.Sin(value * HalfPi) + start;
    }

    public static float easeInOutSine(float start, float end, float value)
    {
        end -= start;
        return -end / 2f * (MathF.Cos(MathF.PI * value) - 1f) + start;
    }

    public static float easeInExpo(float start, float end, float value)
    {
        end -= start;
        // At value 0 the power is 2^−10, so the curve begins about 0.1% of the change away from
        // start; at 1 it meets the end.
        return end * MathF.Pow(2f, 10f * (value - 1f)) + start;
    }

    public static float easeOutExpo(float start, float end, float value)
    {
        end -= start;
        // Mirror of easeInExpo: it leaves from start itself and at value 1 has covered about 99.9%
        // of the change. A caller that needs the exact end must set it itself.
        return end * (-MathF.Pow(2f, -10f * value) + 1f) + start;
    }

    public static float easeInOutExpo(float start, float end, float value)
    {
        end -= start;
        value /= 0.5f;
        if (value < 1f) return end / 2f * MathF.Pow(2f, 10f * (value - 1f)) + start;
        value--;
        return end / 2f * (-MathF.Pow(2f, -10f * value) + 2f) + start;
    }

    public static float easeInCirc(float start, float end, float value)
    {
        end -= start;
        // Follows a quarter circle, so the root only exists for value within −1..1; beyond that
        // the result is NaN, not an extrapolation.
        return -end * (MathF.Sqrt(1f - value * value) - 1f) + start;
    }

    public static float easeOutCirc(float start, float end, float value)
    {
        end -= start;
        value--;
        return end * MathF.Sqrt(1f - value * value) + start;
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        end -= start;
        value /= 0.5f;
        if (value < 1f) return -end / 2f * (MathF.Sqrt(1f - value * value) - 1f) + start;
        value -= 2f;
        return end / 2f * (MathF.Sqrt(1f - value * value) + 1f) + start;
    }

    public static float easeOutBounce(float start, float end, float value)
    {
        end -= start;
        // n is d squared, which makes the first parabola reach exactly 1 at value 1/d, the first
        // impact.
        const float n = 7.5625f, d = 2.75f;
        if (value < 1f / d) return end * (n * value * value) + start;
        if (value < 2f / d)
        {
            // Each rebound is the same parabola centred on its own lowest point and raised so that
            // it touches 1 at both edges of its span. Here the centre is 1.5/d and the lift 0.75;
            // value 0.5 gives 0.015625 + 0.75 = 0.765625. Centre, lift and limits must change
            // together or the curve jumps.
            value -= 1.5f / d;
            return end * (n * value * value + 0.75f) + start;
        }
        if (value < 2.5f / d)
        {
            value -= 2.25f / d;
            return end * (n * value * value + 0.9375f) + start;
        }
        value -= 2.625f / d;
        return end * (n * value * value + 0.984375f) + start;
    }

    public static float easeInBounce(float start, float end, float value)
    {
        end -= start;
        // Plays easeOutBounce backwards and upside down. It passes 0 as start because end already
        // holds the change, and start is added once at the close. Value 0.5 gives 1 − 0.765625 =
        // 0.234375.
        return end - easeOutBounce(0f, end, 1f - value) + start;
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        end -= start;
        if (value < 0.5f) return easeInBounce(0f, end, value * 2f) * 0.5f + start;
        return easeOutBounce(0f, end, value * 2f - 1f) * 0.5f + end * 0.5f + start;
    }

    public static float easeInBack(float start, float end, float value)
    {
        end -= start;
        const float s = BackOvershoot;
        // The bracket is negative until value reaches s / (s + 1), about 0.63, which is what pulls
        // the curve below start first.
        return end * value * value * ((s + 1f) * value - s) + start;
    }

    public static float easeOutBack(float start, float end, float value)
    {
        end -= start;
        const float s = BackOvershoot;
        value--;
        return end * (value * value * ((s + 1f) * value + s) + 1f) + start;
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        end -= start;
        // Each half is scaled by 0.5, so the larger factor keeps the swing at about 10% of the
        // whole change.
        const float s = BackOvershoot * 1.525f;
        value /= 0.5f;
        if (value < 1f) return end / 2f * (value * value * ((s + 1f) * value - s)) + start;
        value -= 2f;
        return end / 2f * (value * value * ((s + 1f) * value + s) + 2f) + start;
    }

    public static float easeInElastic(float start, float end, float value)
    {
        end -= start;
        // The ends are returned directly because the decaying power never gets to 0 and would
        // leave a small offset here. By now end holds the change, so start + end is the target.
        if (value == 0f) return start;
        if (value == 1f) return start + end;
        // s shifts the sine by a quarter period, so it stands at −1 when the shifted value is 0
        // and the curve meets the target there.
        const float p = ElasticPeriod, s = p / 4f;
        var a = end;
        value -= 1f;
        return -(a * MathF.Pow(2f, 10f * value) * MathF.Sin((value - s) * TwoPi / p)) + start;
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        end -= start;
        if (value == 0f) return start;
        if (value == 1f) return start + end;
        const float p = ElasticPeriod, s = p / 4f;
        var a = end;
        // The swing decays around the target: value 0.15 gives about 1.35 on a 0 to 1 run, well
        // past the end before settling.
        return a * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * TwoPi / p) + end + start;
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        end -= start;
        if (value == 0f) return start;
        value /= 0.5f;
        // Progress has been doubled by this point, so the end is 2, not 1.
        if (value == 2f) return start + end;
        const float p = ElasticPeriod, s = p / 4f;
        var a = end;
        value -= 1f;
        if (value < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * value) * MathF.Sin((value - s) * TwoPi / p)) + start;
        return a * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * TwoPi / p) * 0.5f + end + start;
    }

    /// <summary>Interpolates degrees the shortest way round: 350 → 10 passes through 360 (= 0).</summary>
    public static float clerp(float start, float end, float value)
    {
        const float full = 360f, half = 180f;
        var delta = end - start;
        // The result is not wrapped back into 0..360: 350 → 10 ends at 370, and 10 → 350 ends at
        // −10. A gap of exactly 180 takes the plain path below.
        if (delta < -half) return start + (full - start + end) * value;
        if (delta > half) return start - (full - end + start) * value;
        return start + delta * value;
    }

    /// <summary>A decaying shake: 0 at both ends, swinging around 0 by up to <paramref name="amplitude"/> between.</summary>
    public static float punch(float amplitude, float value)
    {
        // At value 1 the sine is not at a zero crossing, so without this the shake would stop
        // slightly off its rest position.
        if (value == 0f || value == 1f) return 0f;
        const float period = 0.3f;
        // The decay is already at work by the first peak: amplitude 10 reaches about 5.9 at value
        // 0.075.
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * TwoPi / period);
    }
#pragma warning restore IDE1006
}
