/*
 * Drives a pointer over a small UI and checks which button receives the click. Pointer input is
 * given in screen pixels and sizes in canvas units, two units to the pixel, with the screen centre
 * at (270, 480). Tests queue presses or taps on the host's pointer, step a few frames, and then
 * read the list of clicked names. The last test does the same for a canvas shown through a camera.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

public class EventRoutingTests
{
    // Screen 540 x 960 with the reference 1080 x 1920: one canvas unit is half a pixel.
    private static Button AddButton(Transform parent, string name, Vector2 size, Vector2 position, List<string> clicks)
    {
        // The image is what the pointer hits and the button handles the click. A centred size of
        // 400 reaches 200 units, or 100 pixels, to each side.
        var image = Ui.Image(name, parent, size, position);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_takes_the_press_even_when_made_first()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        // Made first on purpose, so that creation order cannot be the reason it wins.
        var front = Ui.Canvas("Front", sortingOrder: 1);
        var back = Ui.Canvas("Back", sortingOrder: 0);
        AddButton(front.Transform, "front", new Vector2(400, 400), Vector2.Zero, clicks);
        AddButton(back.Transform, "back", new Vector2(1000, 1000), Vector2.Zero, clicks);
        host.Step();

        host.Pointer.Tap(270, 480);
        // 150 px is 300 units from the centre: beyond the front button's 200, within the back
        // one's 500.
        host.Pointer.Tap(270 + 150, 480); // outside the front button, inside the back one
        host.Step(4);
        Assert.Equal(["front", "back"], clicks);

        // Drops below the other canvas's 0, so a change after creation must count for the next
        // press.
        front.SortingOrder = -1;
        host.Pointer.Tap(270, 480);
        host.Step(2);
        Assert.Equal("back", clicks[^1]);
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top_and_blockers_without_handlers_swallow_the_press()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        AddButton(canvas.Transform, "under", new Vector2(400, 400), Vector2.Zero, clicks);
        var shield = Ui.Image("Shield", canvas.Transform, new Vector2(200, 200), Vector2.Zero);
        // Fully transparent, yet it still catches the pointer; what counts is RaycastTarget, not
        // visibility.
        shield.Color = Color.Clear;
        host.Step();

        Assert.True(EventSystemOver(host, 270, 480));
        host.Pointer.Tap(270, 480);            // on the invisible shield: nothing clicks
        // 160 units from the centre: the shield ends at 100, the button at 200.
        host.Pointer.Tap(270 + 80, 480);       // beside it: the button
        host.Step(4);
        Assert.Equal(["under"], clicks);

        shield.RaycastTarget = false;
        host.Pointer.Tap(270, 480);
        host.Step(2);
        Assert.Equal(["under", "under"], clicks);
        // The point near the screen corner lies far outside both elements, so nothing is under the
        // pointer.
        Assert.False(EventSystemOver(host, 5, 5));
    }

    /// <summary>
    /// Steps a frame after moving, so the answer is for the new position; each call therefore
    /// advances the host by one frame.
    /// </summary>
    private static bool EventSystemOver(HeadlessHost host, float x, float y)
    {
        host.Pointer.Move(x, y);
        host.Step();
        return UiSystem.IsPointerOverUi();
    }

    [Fact]
    public void Click_needs_release_over_the_button_without_a_drag_and_respects_groups()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect("Panel", canvas.Transform, new Vector2(1080, 1920));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = AddButton(panel, "ok", new Vector2(400, 400), Vector2.Zero, clicks);
        // Gives the press something to turn into a drag. The scroll area is on the button's
        // parent, so the drag has to be passed upwards.
        panel.SceneObject.AddComponent<ScrollRect>(); // a drag handler above the button
        host.Step();

        // Held for a frame without release, to see the pressed state and its tint.
        host.Pointer.Press(270, 480);
        host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f), button.TargetGraphic!.StateTint);
        host.Pointer.Move(270 + 15, 480);       // past the 10 px threshold: a drag, not a click
        host.Pointer.Release();
        host.Step(3);
        // The pointer is still over the button when released, so only the drag can have cancelled
        // the click.
        Assert.Empty(clicks);
        Assert.Equal(Color.White, button.TargetGraphic.StateTint);

        host.Pointer.Press(270, 480);
        host.Pointer.Move(270 + 5, 480);        // within the threshold
        host.Pointer.Release();
        host.Step(3);
        Assert.Equal(["ok"], clicks);

        group.Interactable = false;
        host.Pointer.Tap(270, 480);
        host.Step(2);
        // Still the one click from before; a group that is not interactable adds none.
        Assert.Single(clicks);

        group.Interactable = true;
        // Interactable is back on, so this flag alone has to keep the pointer from the button.
        group.BlocksRaycasts = false;
        host.Pointer.Tap(270, 480);
        host.Step(2);
        Assert.Single(clicks);
    }

    [Fact]
    public void Masked_parts_do_not_catch_the_pointer()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var view = Ui.Image("View", canvas.Transform, new Vector2(200, 200), Vector2.Zero);
        view.SceneObject.AddComponent<Mask>();
        // Keeps the view itself from catching the pointer; its mask must limit its children all
        // the same.
        view.RaycastTarget = false;
        AddButton(view.Transform, "wide", new Vector2(1000, 200), Vector2.Zero, clicks);
        host.Step();

        // The button reaches 500 units to the right but the mask only 100, so this tap hits a
        // hidden part.
        host.Pointer.Tap(270 + 200, 480);      // 400 canvas units right: outside the mask
        host.Pointer.Tap(270 + 20, 480);
        host.Step(4);
        Assert.Equal(["wide"], clicks);
    }
}

public class CameraCanvasRoutingTests
{
    [Fact]
    public void A_camera_canvas_is_hit_through_its_camera_and_fills_its_view()
    {
        using var host = new HeadlessHost();
        var camObject = new SceneObject("UICamera");
        // Placed away from the origin, so a canvas that ignored its camera would fail the corner
        // check.
        camObject.Transform.Position = new Vector3(30, -4, -10);
        var cam = camObject.AddComponent<Camera>(c => c.OrthographicSize = 5);
        var canvas = Ui.Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var clicks = 0;
        var image = Ui.Image("Corner", canvas.Transform, new Vector2(200, 200));
        // Anchors and pivot at (1, 1) put the image's upper-right corner on that of the canvas.
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(1, 1);
        image.RectTransform.Pivot = new Vector2(1, 1);
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();

        // The canvas spans the camera's view: its upper-right corner is the view's.
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        // Half the view is 5 units high and 5 × 540 / 960 = 2.8125 wide, so the corner lies at
        // (32.8125, 1).
        Assert.Equal(30 + 5 * 540 / 960f, corners[2].X, 3);
        Assert.Equal(-4 + 5f, corners[2].Y, 3);

        host.Pointer.Tap(540 - 20, 960 - 20);   // the 200-unit square is 100 px in the screen's upper-right corner
        // 120 px from the right edge, beyond the 100 px of the image, so this tap must not count.
        host.Pointer.Tap(540 - 120, 960 - 20);
        host.Step(4);
        Assert.Equal(1, clicks);
    }
}
