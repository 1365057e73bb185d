using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

public class ScrollTests
{
    private static HorizontalScrollSnap PageScroll(int pages, out List<int> changed, out List<int> ended)
    {
        var canvas = Ui.Canvas();
        var view = Ui.Image("Scroll", canvas.Transform, Vector2.Zero);
        view.RectTransform.Stretch();
        var content = Ui.Rect("Content", view.Transform, Vector2.Zero);
        var snap = view.SceneObject.AddComponent<HorizontalScrollSnap>(s => s.Content = content);
        for (var i = 0; i < pages; i++) snap.AddChild(Ui.Image($"Page{i}", content, Vector2.Zero).SceneObject);
        var c = new List<int>();
        var e = new List<int>();
        snap.OnSelectionPageChanged.AddListener(c.Add);
        snap.OnSelectionChangeEnd.AddListener(e.Add);
        changed = c;
        ended = e;
        return snap;
    }

    [Theory]
    // A page is 540 px wide on screen: less than half a page back settles on the page it left.
    [InlineData(-100f, 0)]
    [InlineData(-300f, 1)]
    [InlineData(-700f, 1)]
    [InlineData(-900f, 2)]
    [InlineData(300f, 0)]
    public void A_slow_drag_settles_on_the_nearest_page(float dragPixels, int expectedPage)
    {
        using var host = new HeadlessHost();
        var snap = PageScroll(4, out _, out var ended);
        host.Step(2);
        // Drag slowly (many frames) so the release is no flick; the page is 540 px wide on screen.
        host.Pointer.Press(400, 480);
        for (var i = 1; i <= 60; i++) host.Pointer.Move(400 + dragPixels * i / 60f, 480);
        for (var i = 0; i < 10; i++) host.Pointer.Move(400 + dragPixels, 480);
        host.Pointer.Release();
        host.RunFor(3);
        Assert.Equal(expectedPage, snap.CurrentPage);
        Assert.Equal(-expectedPage * 1080f, snap.Content!.AnchoredPosition.X, 2);
        Assert.Equal(expectedPage, ended[^1]);
    }

    [Fact]
    public void A_flick_turns_one_page_and_events_report_each_change()
    {
        using var host = new HeadlessHost();
        var snap = PageScroll(3, out var changed, out var ended);
        host.Step(2);
        host.Pointer.Drag(new Vector2(400, 480), new Vector2(300, 480), steps: 3); // 100 px in 3 frames: fast
        host.RunFor(2);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal([1], changed);
        Assert.Equal([1], ended);

        snap.GoToScreen(0, immediate: true);
        Assert.Equal(0, snap.CurrentPage);
        Assert.Equal(0f, snap.Content!.AnchoredPosition.X);

        snap.GoToScreen(2);
        host.RunFor(2);
        Assert.Equal([1, 0, 1, 2], changed);
        Assert.Equal(2, ended[^1]);

        snap.NextScreen(); // already the last page
        host.RunFor(1);
        Assert.Equal(2, snap.CurrentPage);
    }

    [Fact]
    public void Page_scroll_stays_on_its_page_when_the_screen_is_resized()
    {
        using var host = new HeadlessHost();
        var snap = PageScroll(3, out _, out var ended);
        snap.SceneObject.GetComponentInParent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f; // the canvas width follows the aspect
        host.Step(2);
        snap.GoToScreen(1, immediate: true);
        host.Step();

        host.SetScreenSize(700, 960);
        host.Step(2);
        var width = snap.Transform is RectTransform rt ? rt.Rect.Width : 0;
        Assert.True(width > 1100, $"page width {width}");
        Assert.Equal(-width, snap.Content!.AnchoredPosition.X, 2);
        Assert.Equal(1, snap.CurrentPage);

        // Resized while settling: it still ends exactly on the page.
        snap.GoToScreen(2);
        host.Step(2);
        host.SetScreenSize(540, 960);
        host.RunFor(2);
        Assert.Equal(-2 * 1080f, snap.Content.AnchoredPosition.X, 2);
        Assert.Equal(2, ended[^1]);
    }

    [Fact]
    public void Scroll_view_keeps_content_inside_and_scrolls_to_top()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var view = Ui.Image("View", canvas.Transform, new Vector2(400, 400));
        var content = Ui.Rect("Content", view.Transform, new Vector2(400, 1200));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1200);
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; s.MovementType = MovementType.Clamped; s.Inertia = false; });
        host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Drag up by 200 px = 400 canvas units: the content moves up by 400.
        host.Pointer.Drag(new Vector2(270, 400), new Vector2(270, 600), steps: 10);
        host.Step(host.Pointer.Pending + 1);
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);

        // Far past the end: clamped at the bottom.
        host.Pointer.Drag(new Vector2(270, 390), new Vector2(270, 900), steps: 10);
        host.Step(host.Pointer.Pending + 1);
        Assert.Equal(800f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.ScrollToTop();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Theory]
    // Content 1200 or 200 high in a 400-high view, anchored at the top; y > 0 pushes it up (towards its bottom end).
    [InlineData(1200f, -50f, 1.0625f)]
    [InlineData(1200f, 850f, -0.0625f)]
    [InlineData(200f, 0f, 0f)]
    [InlineData(200f, -50f, 1f)]   // pulled down past its top, like the long list above 1
    [InlineData(200f, 50f, 0f)]    // pushed up past its bottom, like the long list below 0
    public void Normalised_position_runs_the_same_way_for_short_and_long_content(float height, float y, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var view = Ui.Image("View", canvas.Transform, new Vector2(400, 400));
        var content = Ui.Rect("Content", view.Transform, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, height);
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        content.AnchoredPosition = new Vector2(0, y);
        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 4);
    }
}
