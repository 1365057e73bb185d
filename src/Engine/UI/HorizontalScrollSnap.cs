using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>
/// A horizontal scroll of pages, each as wide as the view: the active children of <see cref="Content"/> are the
/// pages. Dragging moves them; on release the scroll settles on the nearest page, or on the next one in the
/// direction of a flick. <see cref="OnSelectionPageChanged"/> fires whenever the page nearest to the view changes,
/// <see cref="OnSelectionChangeEnd"/> when the scroll comes to rest on a page.
/// </summary>
public sealed class HorizontalScrollSnap : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly List<RectTransform> _pages = new();
    private float _pointerStart, _contentStart, _velocity, _laidOutWidth;
    private int _dragStartPage, _lastDragFrame, _targetPage;
    private bool _dragging, _moving;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>How quickly the scroll settles (per second).</summary>
    public float TransitionSpeed { get; set; } = 10f;
    /// <summary>Release speed, in canvas units per second, above which a drag turns the page.</summary>
    public float SwipeVelocityThreshold { get; set; } = 300f;
    public int StartingPage { get; set; }

    public int CurrentPage { get; private set; }
    public int PageCount { get { CollectPages(); return _pages.Count; } }
    public bool IsMoving => _moving || _dragging;

    public UIEvent<int> OnSelectionChangeStart { get; } = new();
    public UIEvent<int> OnSelectionPageChanged { get; } = new();
    public UIEvent<int> OnSelectionChangeEnd { get; } = new();

    private RectTransform View => Viewport ?? (RectTransform)Transform;
    private float PageWidth => View.Rect.Width;

    protected internal override void OnFirstFrame()
    {
        LayoutPages();
        if (StartingPage != 0) GoToScreen(StartingPage, immediate: true);
    }

    /// <summary>Adds an object as the last page.</summary>
    public void AddChild(SceneObject page)
    {
        if (Content == null) throw new InvalidOperationException("The page scroll has no content");
        page.Transform.SetParent(Content, worldPositionStays: false);
        LayoutPages();
    }

    /// <summary>Moves to a page, settling over a few frames or at once.</summary>
    public void GoToScreen(int page, bool immediate = false)
    {
        LayoutPages();
        if (_pages.Count == 0 || Content == null) return;
        page = Math.Clamp(page, 0, _pages.Count - 1);
        _targetPage = page;
        _velocity = 0;
        if (immediate)
        {
            _moving = false;
            SetX(-page * PageWidth);
            SetCurrentPage(page);
            OnSelectionChangeEnd.Invoke(CurrentPage);
        }
        else
        {
            if (!_moving) OnSelectionChangeStart.Invoke(CurrentPage);
            _moving = true;
        }
    }

    public void NextScreen() => GoToScreen(CurrentPage + 1);
    public void PreviousScreen() => GoToScreen(CurrentPage - 1);

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _moving = false;
        _velocity = 0;
        _dragStartPage = CurrentPage;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.PressPosition, e.PressEventCamera, out var local);
        _pointerStart = local.X;
        _contentStart = Content.AnchoredPosition.X;
        OnSelectionChangeStart.Invoke(CurrentPage);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.Position, e.PressEventCamera, out var local);
        var before = Content.AnchoredPosition.X;
        SetX(_contentStart + local.X - _pointerStart);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = Lerp(_velocity, (Content.AnchoredPosition.X - before) / dt, 0.5f);
        _lastDragFrame = Time.FrameCount;
        UpdateCurrentPage();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        var page = NearestPage();
        // A finger that rested before lifting is no flick.
        if (Time.FrameCount - _lastDragFrame > 2) _velocity = 0;
        if (MathF.Abs(_velocity) > SwipeVelocityThreshold && page == _dragStartPage)
            page = _dragStartPage + (_velocity < 0 ? 1 : -1);
        _moving = false;
        GoToScreen(page);
    }

    protected internal override void OnLateFrame()
    {
        LayoutPages();
        if (!_moving || Content == null || _dragging) return;
        // The target follows the page width, which changes when the screen is resized.
        var target = -_targetPage * PageWidth;
        var x = Content.AnchoredPosition.X;
        var k = 1f - MathF.Exp(-TransitionSpeed * Time.UnscaledDeltaTime);
        x += (target - x) * k;
        if (MathF.Abs(target - x) < 0.5f) x = target;
        SetX(x);
        UpdateCurrentPage();
        if (x == target)
        {
            _moving = false;
            OnSelectionChangeEnd.Invoke(CurrentPage);
        }
    }

    private int NearestPage() =>
        _pages.Count == 0 || Content == null || PageWidth <= 0 ? 0
            : Math.Clamp((int)MathF.Round(-Content.AnchoredPosition.X / PageWidth), 0, _pages.Count - 1);

    private void UpdateCurrentPage() => SetCurrentPage(NearestPage());

    private void SetCurrentPage(int page)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        OnSelectionPageChanged.Invoke(page);
    }

    private void SetX(float x)
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(x, Content.AnchoredPosition.Y);
    }

    private void CollectPages()
    {
        _pages.Clear();
        if (Content == null) return;
        for (var i = 0; i < Content.ChildCount; i++)
            if (Content.GetChild(i) is RectTransform rt && rt.SceneObject.ActiveSelf) _pages.Add(rt);
    }

    /// <summary>Pages side by side, each the view's size; the content spans them from the view's left edge.</summary>
    private void LayoutPages()
    {
        CollectPages();
        if (Content == null) return;
        var w = PageWidth;
        Content.AnchorMin = new Vector2(0, 0);
        Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 0.5f);
        Content.SizeDelta = new Vector2(w * _pages.Count, 0);
        for (var i = 0; i < _pages.Count; i++)
        {
            var p = _pages[i];
            p.AnchorMin = new Vector2(0, 0);
            p.AnchorMax = new Vector2(0, 1);
            p.SizeDelta = new Vector2(w, 0);
            p.AnchoredPosition = new Vector2(w * (i + p.Pivot.X), 0);
        }
        // A resting scroll stays on its page when the view changes width (window resized, or first laid out).
        if (w != _laidOutWidth)
        {
            _laidOutWidth = w;
            if (!_dragging && !_moving && _pages.Count > 0) SetX(-Math.Min(CurrentPage, _pages.Count - 1) * w);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
