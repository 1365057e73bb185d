using System.Numerics;
using Blushbox.Engine;

namespace Corvane.SimpleAnimation;

/// <summary>Slides the object between two positions: anchored ones in a layout rectangle, else local ones.</summary>
public class SimpleAnimSlide : SimpleAnimBase
{
    public Vector2 posStart;
    public Vector2 posEnd;
    public RectTransform? rect;

    public override void Initialize()
    {
        base.Initialize();
        rect ??= Transform as RectTransform;
    }

    protected Vector2 Position
    {
        get => rect != null ? rect.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set
        {
            if (rect != null) rect.AnchoredPosition = value;
            else Transform.LocalPosition = new Vector3(value, 0);
        }
    }

    /// <summary>Where a given position puts the object; the relative slide measures from its first place.</summary>
    protected virtual Vector2 Place(Vector2 position) => position;

    public override void Show(Action? onEndShow, bool immediately)
    {
        Initialize();
        var start = Place(posStart);
        var end = Place(posEnd);
        if (immediately)
        {
            Position = end;
            onEndShow?.Invoke();
            return;
        }
        Position = start;
        Animate(0f, 1f, TweenDuration, showEase, TweenDelay, t => Position = Vector2.Lerp(start, end, t), onEndShow);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        Initialize();
        var start = Place(posStart);
        if (immediately)
        {
            Position = start;
            onEndHide?.Invoke();
            return;
        }
        var from = Position;
        Animate(0f, 1f, TweenDuration, hideEase, 0f, t => Position = Vector2.Lerp(from, start, t), onEndHide);
    }
}

/// <summary>A slide whose positions count from where the object first stood (or are used as they are).</summary>
public sealed class SimpleAnimSlideRelative : SimpleAnimSlide
{
    public enum MoveType { LocalPosition = 0, Relative = 1 }

    public Vector2 initialPos;
    public MoveType moveType = MoveType.Relative;
    private bool _initialRecorded;

    public override void Initialize()
    {
        base.Initialize();
        if (_initialRecorded) return;
        _initialRecorded = true;
        initialPos = Position;
    }

    protected override Vector2 Place(Vector2 position) => moveType == MoveType.Relative ? initialPos + position : position;
}
