/*
 * Builds tweens that move, scale or turn a transform by giving Tweens.To a getter and a setter for
 * the property. The owner is the transform's scene object, which the tween checks before each
 * move, so after its destruction the setter is not called and completion callbacks do not run.
 * Whole-vector tweens write all the axes, single-axis ones leave the others as they find them.
 */
using System.Numerics;

namespace Blushbox.Engine.Tweening;

/// <summary>Tweens of a transform; each stops by itself when the transform's object is destroyed.</summary>
public static class TransformTweens
{
    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetOwner(t.SceneObject);

    /// <summary>
    /// Starting a second tween of the same property does not stop the first: both write each frame,
    /// and outside a sequence the one added later writes last.
    /// </summary>
    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetOwner(t.SceneObject);

    /// <summary>
    /// Only X is interpolated: going linearly from 1 to 5 it is 3 halfway, while Y and Z keep
    /// whatever they hold at that step.
    /// </summary>
    public static Tween<float> TweenPositionX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration).SetOwner(t.SceneObject);

    public static Tween<float> TweenPositionY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration).SetOwner(t.SceneObject);

    public static Tween<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).SetOwner(t.SceneObject);

    public static Tween<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetOwner(t.SceneObject);

    public static Tween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetOwner(t.SceneObject);

    /// <summary>The same scale on all three axes.</summary>
    public static Tween<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>The z rotation in degrees, by the plain difference of angles (350 to 10 turns back through 180).</summary>
    public static Tween<float> TweenRotation(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalRotation, r => t.LocalRotation = r, end, duration).SetOwner(t.SceneObject);
}
