using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Corvane.SimpleAnimation;

/// <summary>Fades the object's transparency group between two opacities.</summary>
public sealed class SimpleAnimFade : SimpleAnimBase
{
    public float opacityStart;
    public float opacityEnd = 1f;
    public CanvasGroup? canvasGroup;

    public override void Initialize()
    {
        base.Initialize();
        // The object needs a group to fade; one is added when the scene did not give it one.
        canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    private void SetAlpha(float alpha) => canvasGroup!.Alpha = alpha;

    public override void Show(Action? onEndShow, bool immediately)
    {
        Initialize();
        if (immediately)
        {
            SetAlpha(opacityEnd);
            onEndShow?.Invoke();
            return;
        }
        SetAlpha(opacityStart);
        Animate(opacityStart, opacityEnd, TweenDuration, showEase, TweenDelay, SetAlpha, onEndShow);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        Initialize();
        if (immediately)
        {
            SetAlpha(opacityStart);
            onEndHide?.Invoke();
            return;
        }
        Animate(opacityEnd, opacityStart, TweenDuration, hideEase, 0f, SetAlpha, onEndHide);
    }
}
