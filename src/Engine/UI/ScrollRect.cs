/*
 * Moves a content rectangle behind a view rectangle in answer to drags, leftover speed and
 * normalised positions. A drag start records where pointer and content were, and each drag step
 * recomputes the position from those two. The late-frame step measures speed during a drag and
 * afterwards glides or springs back. Every move ends in SetContentPosition, which holds locked
 * axes still and raises the change event only when the position differs. Offset supplies the edge
 * correction for the elastic and clamped modes.
 */
using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>
/// Unrestricted gets no edge correction, Elastic allows a damped overshoot that springs back after
/// release, and Clamped removes the overshoot in the same step.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (this object's rectangle by
/// default), kept inside the view when clamped or sprung back when elastic, and gliding on with inertia.
/// Normalised positions run 0..1 from the left and from the bottom.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// _pointerStart is in the view's local space; the two positions are anchored positions of
    /// Content, and _velocity is in those units per second.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _velocity, _previousPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// About 95% of an overshoot is gone after this many seconds, since exp(-3) is about 0.05;
    /// values under 0.01 count as 0.01.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second of gliding: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        // Measured from the press point, so the distance covered before the drag was recognised is
        // part of the first drag step.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.PressPosition, e.PressEventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _previousPosition = _contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.Position, e.PressEventCamera, out var local)) return;
        // Worked out from the drag's start rather than added step by step, so edge corrections do
        // not pile up and the content stays tied to the pointer.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds().Size;
            if (offset.X != 0) position.X -= Rubber(offset.X, view.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // Spring back to the edge over about Elasticity seconds.
                    var k = 1f - MathF.Exp(-dt / MathF.Max(Elasticity, 0.01f) * 3f);
                    // With dt 1/60 and Elasticity 0.1 the exponent is -0.5, so k is about 0.39 and
                    // an overshoot of 10 shrinks to about 6.1.
                    p += o * k;
                    // Within half a unit the remaining share is added too, landing exactly on the
                    // edge; the exponential alone would only approach it.
                    if (MathF.Abs(o) < 0.5f) p += o * (1 - k);
                    v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay never reaches zero by itself, so slow speeds are cut off to let
                    // the content come to rest.
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        else if (_dragging && dt > 0 && Inertia)
        {
            var current = (position - _previousPosition) / dt;
            // At 60 frames a second the weight is 1/6, so the speed averages recent frames, and
            // holding the pointer still before release drains it.
            _velocity = Vector2.Lerp(_velocity, current, Math.Min(1f, dt * 10f));
        }
        // Read back from Content because SetContentPosition may have kept a locked axis where it
        // was.
        _previousPosition = Content.AnchoredPosition;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Shows the top of the content and stops any glide.</summary>
    public void ScrollToTop()
    {
        _velocity = Vector2.Zero;
        VerticalNormalizedPosition = 1f;
    }

    private float Normalized(int axis)
    {
        var (cMin, cMax) = ContentBounds();
        var view = ViewBounds();
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var range = (axis == 0 ? cMax.X - cMin.X - view.Width : cMax.Y - cMin.Y - view.Height);
        // Content no larger than the view: 1 once it has been pulled past its start, as the formula below would go.
        if (range <= 0) return viewMin > (axis == 0 ? cMin.X : cMin.Y) ? 1 : 0;
        // Content 500 wide in a view of 200, starting 100 left of it, gives 100 / 300 = 0.33. An
        // overshoot gives values below 0 or above 1.
        return (viewMin - (axis == 0 ? cMin.X : cMin.Y)) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var (cMin, cMax) = ContentBounds();
        var view = ViewBounds();
        var size = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        // View 200 wide starting at 0, content 500 and value 0.5: the content must start at -150.
        var wantedMin = viewMin - Math.Clamp(value, 0f, 1f) * Math.Max(0, size - viewSize);
        var delta = wantedMin - (axis == 0 ? cMin.X : cMin.Y);
        var p = Content.AnchoredPosition;
        SetContentPosition(axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta });
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        // OnLateFrame calls this even at rest, so without this check listeners would be called on
        // idle frames.
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Rect ViewBounds() => View.Rect;

    /// <summary>Content corners in the view's space; a content smaller than the view counts as the view's size.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        if (Content == null) return default;
        var r = Content.Rect;
        var a = View.InverseTransformPoint(Content.TransformPoint(new Vector3(r.Min, 0)));
        var b = View.InverseTransformPoint(Content.TransformPoint(new Vector3(r.Max, 0)));
        // Rotation or negative scale can swap the corners, so they are sorted again in view space.
        var min = new Vector2(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
        var max = new Vector2(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        var view = ViewBounds();
        var size = max - min;
        var pivot = Content.Pivot;
        // The missing width is shared out by pivot: content 100 in a view of 300 gains 200 on the
        // right with pivot 0, or 100 on each side with pivot 0.5.
        if (size.X < view.Width) { var d = view.Width - size.X; min.X -= d * pivot.X; max.X += d * (1 - pivot.X); }
        if (size.Y < view.Height) { var d = view.Height - size.Y; min.Y -= d * pivot.Y; max.Y += d * (1 - pivot.Y); }
        return (min, max);
    }

    /// <summary>How far the content must move, after moving by <paramref name="delta"/>, to stay inside the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        var (min, max) = ContentBounds();
        min += delta;
        max += delta;
        var view = ViewBounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    /// <summary>
    /// Grows with the stretch but stays below viewSize: a stretch of 100 in a view of 500 gives (1
    /// - 1/1.11) * 500, about 50, with the sign of overStretch.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
}
