using Blushbox.Engine;
using Blushbox.Engine.Tweening;

/// <summary>How the face-care tools come in: from x 4 to x 2 in half a second, y and z kept.</summary>
public static class ToolSlide
{
    public const float FromX = 4f, ToX = 2f, Duration = 0.5f;

    /// <summary>
    /// Slides <paramref name="tool"/> in after <paramref name="delay"/> seconds, jumping to the start when it begins.
    /// The tween carries <paramref name="id"/> (the sub-step's hash code) so the sub-step can stop it.
    /// </summary>
    public static Tween SlideIn(Transform tool, int id, float delay, Action? onStart, Action onComplete) =>
        Tweens.Value(FromX, ToX, Duration, x => tool.Position = tool.Position with { X = x })
            .SetDelay(delay)
            .SetId(id)
            .OnStart(() =>
            {
                tool.Position = tool.Position with { X = FromX };
                onStart?.Invoke();
            })
            .OnComplete(onComplete);
}
