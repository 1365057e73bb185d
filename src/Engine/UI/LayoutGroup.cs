using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>
/// Places the active children of its rectangle. Children get top-left anchors; their sizes are kept unless the
/// group controls them. With <see cref="FitContent"/> the group grows or shrinks to hold them along its axis.
/// Groups are applied every frame, the deepest first, so a fitted inner group is placed by its outer group.
/// </summary>
public abstract class LayoutGroup : Component
{
    private static readonly List<LayoutGroup> EnabledList = new();
    private static readonly List<RectTransform> Children = new();

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool FitContent { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected abstract void Arrange(List<RectTransform> children, Rect inner);

    /// <summary>Arranges the children now.</summary>
    public void Apply()
    {
        Children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform rt && rt.SceneObject.ActiveSelf) Children.Add(rt);
        var r = RectTransform.Rect;
        Arrange(Children, new Rect(r.X + PaddingLeft, r.Y + PaddingBottom, r.Width - PaddingLeft - PaddingRight, r.Height - PaddingTop - PaddingBottom));
    }

    /// <summary>Puts a child's upper-left corner at a point measured from the group's upper-left inner corner (x right, y down).</summary>
    protected static void Place(RectTransform child, Rect inner, float x, float y, Vector2 size, RectTransform parent)
    {
        var parentRect = parent.Rect;
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var left = inner.XMin - parentRect.XMin + x;
        var top = inner.YMax - parentRect.YMax - y;
        child.AnchoredPosition = new Vector2(left + size.X * child.Pivot.X, top - size.Y * (1 - child.Pivot.Y));
    }

    protected float AlignOffset(float free, bool horizontal)
    {
        var index = horizontal ? (int)ChildAlignment % 3 : (int)ChildAlignment / 3;
        return index switch { 0 => 0, 1 => free / 2, _ => free };
    }

    protected static Vector2 SizeOf(RectTransform rt) => rt.Rect.Size;

    protected internal override void OnEnable() => EnabledList.Add(this);
    protected internal override void OnDisable() => EnabledList.Remove(this);

    internal static void ApplyAll()
    {
        if (EnabledList.Count == 0) return;
        EnabledList.Sort(static (a, b) => Depth(b.Transform).CompareTo(Depth(a.Transform)));
        foreach (var g in EnabledList) g.Apply();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    internal static void ResetAll() => EnabledList.Clear();
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Children take the group's inner height.</summary>
    public bool ControlChildHeight { get; set; }

    protected override void Arrange(List<RectTransform> children, Rect inner)
    {
        var total = 0f;
        foreach (var c in children) total += SizeOf(c).X;
        total += Spacing * Math.Max(0, children.Count - 1);
        if (FitContent)
        {
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, total + PaddingLeft + PaddingRight);
            var r = RectTransform.Rect;
            inner = new Rect(r.X + PaddingLeft, inner.Y, total, inner.Height);
        }
        var x = AlignOffset(inner.Width - total, true);
        foreach (var c in children)
        {
            var size = SizeOf(c);
            if (ControlChildHeight) size.Y = inner.Height;
            Place(c, inner, x, AlignOffset(inner.Height - size.Y, false), size, RectTransform);
            x += size.X + Spacing;
        }
    }
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Children take the group's inner width.</summary>
    public bool ControlChildWidth { get; set; }

    protected override void Arrange(List<RectTransform> children, Rect inner)
    {
        var total = 0f;
        foreach (var c in children) total += SizeOf(c).Y;
        total += Spacing * Math.Max(0, children.Count - 1);
        if (FitContent)
        {
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, total + PaddingTop + PaddingBottom);
            var r = RectTransform.Rect;
            inner = new Rect(inner.X, r.Y + PaddingBottom, inner.Width, total);
        }
        var y = AlignOffset(inner.Height - total, false);
        foreach (var c in children)
        {
            var size = SizeOf(c);
            if (ControlChildWidth) size.X = inner.Width;
            Place(c, inner, AlignOffset(inner.Width - size.X, true), y, size, RectTransform);
            y += size.Y + Spacing;
        }
    }
}

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    protected override void Arrange(List<RectTransform> children, Rect inner)
    {
        var columns = ColumnCount > 0 ? ColumnCount
            : Math.Max(1, (int)((inner.Width + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        var rows = (children.Count + columns - 1) / columns;
        var gridH = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        if (FitContent)
        {
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, gridH + PaddingTop + PaddingBottom);
            var r = RectTransform.Rect;
            inner = new Rect(inner.X, r.Y + PaddingBottom, inner.Width, gridH);
        }
        var usedColumns = Math.Min(columns, children.Count);
        var gridW = usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * CellSpacing.X;
        var x0 = AlignOffset(inner.Width - gridW, true);
        var y0 = AlignOffset(inner.Height - gridH, false);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], inner, x0 + col * (CellSize.X + CellSpacing.X), y0 + row * (CellSize.Y + CellSpacing.Y), CellSize, RectTransform);
        }
    }
}
