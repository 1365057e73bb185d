using System.Numerics;

namespace Blushbox.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// A transform laid out in its parent's rectangle. The size is the parent's size times (anchorMax − anchorMin)
/// plus <see cref="SizeDelta"/>; the pivot sits at <see cref="AnchoredPosition"/> from the point between the
/// anchors that the pivot picks. Changes apply at once to this transform and its descendants, and setting the
/// local position directly moves the anchored position with it.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f), _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _writtenLocal;
    private bool _applying;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Apply(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Apply(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Apply(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Apply(); } } }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Apply(cascade: false); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect.Size;
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors (0,0)-(1,1) with the given margins: the rectangle fills the parent less the margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        Apply();
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorReference(Rect parent) =>
        parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>Recomputes size and local position from the layout values; a size change reaches the children.</summary>
    private void Apply(bool cascade = true)
    {
        var parent = ParentRect;
        var oldSize = _size;
        _size = Parent is RectTransform ? parent.Size * (_anchorMax - _anchorMin) + _sizeDelta : _sizeDelta;
        var local = AnchorReference(parent) + _anchoredPosition;
        _writtenLocal = local;
        _applying = true;
        try { LocalPosition = new Vector3(local, LocalPosition.Z); }
        finally { _applying = false; }
        if (cascade || oldSize != _size)
            for (var i = 0; i < ChildCount; i++)
                if (GetChild(i) is RectTransform child) child.Apply();
    }

    protected override void OnTransformChanged()
    {
        if (_applying) return;
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local == _writtenLocal) return;
        _anchoredPosition = local - AnchorReference(ParentRect);
        _writtenLocal = local;
    }

    protected override void OnHierarchyChanged() => Apply();

    public override string ToString() =>
        $"{SceneObject?.Name}: anchors {_anchorMin}-{_anchorMax} pivot {_pivot} pos {_anchoredPosition} size {_size}";
}
