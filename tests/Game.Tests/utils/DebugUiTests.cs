/*
 * Drives the debug controls, toast, error dialog and debug circle the way a player would meet
 * them, with taps and frames. ControlAtCentre places a control in the middle of the 540 by 960
 * screen, so a tap at (270, 480) hits it, and Centre finds the tap point for controls placed by a
 * template. Tap sends the press and then steps frames, so its effects can be asserted at once. The
 * circle tests count SpriteRenderers, since each segment is drawn as one.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;
using Corvane.Utils;
using Pellix.Utilities;

namespace Blushbox.Game.Tests.Utils;

public class DebugUiTests
{
    /// <summary>A 200 × 200 image in the middle of an overlay canvas, where a tap at the screen's centre lands.</summary>
    internal static SceneObject ControlAtCentre(string name)
    {
        // At 200 by 200 around (270, 480) the control covers x 170 to 370 and y 380 to 580, which
        // tells whether a tap falls on it.
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.Create<RectTransform>(name, canvas.Transform);
        ((RectTransform)o.Transform).SizeDelta = new Vector2(200, 200);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>The screen point at the middle of a rectangle of an overlay canvas (its world units are pixels).</summary>
    internal static Vector2 Centre(Transform t)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the
        // rectangle.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) / 2;
        return new Vector2(c.X, c.Y);
    }

    internal static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Pointer.Tap(at.X, at.Y);
        host.Step(2);
    }

    [Fact]
    public void The_button_form_flips_debug_mode_on_each_click()
    {
        using var host = new HeadlessHost();
        var o = ControlAtCentre("DebugButton");
        o.AddComponent<Button>();
        o.AddComponent<DebugModeToggle>();
        host.Step();

        // Two taps are needed to show a flip: one alone would also pass if a click could only
        // switch the mode on.
        Tap(host, new Vector2(270, 480));
        Assert.True(DebugManager.DebugModeActive);
        Tap(host, new Vector2(270, 480));
        Assert.False(DebugManager.DebugModeActive);
    }

    [Fact]
    public void The_toggle_form_shows_the_mode_without_raising_its_event_and_sets_it()
    {
        using var host = new HeadlessHost();
        // The mode is on before the control exists, so the toggle has to take over a state that
        // differs from off.
        DebugManager.DebugModeActive = true;
        var o = ControlAtCentre("DebugToggle");
        var toggle = o.AddComponent<Toggle>();
        var raised = new List<bool>();
        // The listener is attached before DebugModeToggle is added, so an event raised while the
        // initial state is being shown would be recorded.
        toggle.OnValueChanged.AddListener(raised.Add);
        o.AddComponent<DebugModeToggle>(d => d.uiType = DebugModeToggle.InteractType.Toggle);
        host.Step();

        Assert.True(toggle.IsOn);
        Assert.Empty(raised);
        Tap(host, new Vector2(270, 480));
        Assert.False(DebugManager.DebugModeActive);
        // The list holds just the user's change. Setting the mode must not come back as a second
        // event.
        Assert.Equal([false], raised);
    }

    [Fact]
    public void The_manual_form_wires_nothing()
    {
        using var host = new HeadlessHost();
        var o = ControlAtCentre("Manual");
        var button = o.AddComponent<Button>();
        o.AddComponent<DebugModeToggle>(d => d.uiType = DebugModeToggle.InteractType.Manual);
        host.Step();

        Tap(host, new Vector2(270, 480));
        Assert.False(DebugManager.DebugModeActive);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void The_toast_template_shows_the_message_and_its_button_closes_it_early()
    {
        using var host = new HeadlessHost();
        ToastMessageCanvas.Register();

        // The message contains markup characters on purpose and must arrive in the text unchanged.
        var toast = ToastMessage.ShowMessage("Saved <b>", 5)!;
        host.Step();

        Assert.Equal("Saved <b>", toast.text!.Text);
        Assert.True(toast.SceneObject.IsPersistent);
        Assert.True(toast.GetComponent<Canvas>()!.SortingOrder > 0);
        // Only about one of the five seconds has passed at the tap, so the toast's end must come
        // from its button and not from its time running out.
        host.RunFor(1);
        Tap(host, Centre(toast.button!.Transform));
        Assert.True(toast.IsDestroyed);
    }

    [Fact]
    public void The_error_dialog_collects_text_persists_and_closes_from_its_button()
    {
        using var host = new HeadlessHost();
        Scenes.Register("Other", _ => new SceneObject("Other"));

        var dialog = ErrorDialog.Create("first");
        dialog.AddText(", second");
        host.Step();
        // Loading another scene is the real test of persistence: the dialog must outlive the scene
        // it was created in.
        Scenes.Load("Other");
        host.Step();

        Assert.False(dialog.IsDestroyed);
        Assert.True(dialog.SceneObject.IsPersistent);
        Assert.Equal("first, second", dialog.errorText!.Text);
        dialog.SetText("replaced");
        Assert.Equal("replaced", dialog.errorText.Text);

        var close = dialog.SceneObject.GetComponentInChildren<Button>()!;
        Tap(host, Centre(close.Transform));
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void The_dialog_blocks_presses_meant_for_the_screen_under_it()
    {
        using var host = new HeadlessHost();
        var under = ControlAtCentre("Under").AddComponent<Button>();
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        var dialog = ErrorDialog.Create("blocking");
        host.Step();

        // The second point lies inside the button's area, so a count of 0 there means that the
        // dialog took the press.
        Tap(host, new Vector2(20, 20));       // on the dimmed backdrop, outside the panel
        Tap(host, new Vector2(270, 480));     // on the panel, over the button
        Assert.Equal(0, clicks);

        // The same tap reaches the button once the dialog is gone.
        SceneObject.Destroy(dialog.SceneObject);
        host.Step();
        Tap(host, new Vector2(270, 480));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_debug_circle_is_made_of_its_segments_and_lasts_its_duration()
    {
        using var host = new HeadlessHost();
        using var build = new DebugTests.BuildFlavour(true);
        host.Step();

        // Four segments on radius 2 give corners a quarter turn apart, and each chord is the
        // square root of 4 + 4, about 2.828.
        PXDebug.DrawCircle(new Vector3(1, 2, 3), 2f, Color.White, 4, duration: 1f);
        var lines = Scenes.FindObjectsOfType<SpriteRenderer>();
        Assert.Equal(4, lines.Count);
        // The first piece runs from 0° to 90°: from (3, 2) towards (1, 4), length 2√2, turned by 135°.
        var first = lines[0];
        Assert.Equal(new Vector3(3, 2, 3), first.Transform.Position);
        Assert.Equal(135f, first.Transform.Rotation, 3);
        Assert.Equal(2f * MathF.Sqrt(2), first.Size!.Value.X, 4);

        // 0.9 seconds is inside the duration of 1, and 0.2 more goes past it, so both sides of the
        // limit are checked.
        host.RunFor(0.9f);
        Assert.Equal(4, Scenes.FindObjectsOfType<SpriteRenderer>().Count);
        host.RunFor(0.2f);
        Assert.Empty(Scenes.FindObjectsOfType<SpriteRenderer>());
    }

    [Fact]
    public void A_debug_circle_without_duration_lasts_one_frame_and_bad_sizes_draw_nothing()
    {
        using var host = new HeadlessHost();
        using var build = new DebugTests.BuildFlavour(true);
        host.Step();

        // The drawing call has to come from inside a frame, because without a duration the lines
        // last only for the frame in which they are drawn.
        new SceneObject("Once").AddComponent<DrawOnce>();
        host.Step();                                       // drawn in this frame: shown when it is drawn
        Assert.Equal(3, Scenes.FindObjectsOfType<SpriteRenderer>().Count);
        host.Step();
        Assert.Empty(Scenes.FindObjectsOfType<SpriteRenderer>());

        // A radius of 0, no segments, or a build that is not a debug build each draw nothing. The
        // duration of 5 would keep any line drawn by mistake alive until the check.
        PXDebug.DrawCircle(Vector3.Zero, 0f, Color.White, 8, 5);
        PXDebug.DrawCircle(Vector3.Zero, 1f, Color.White, 0, 5);
        Assert.Empty(Scenes.FindObjectsOfType<SpriteRenderer>());
        App.IsDebugBuild = false;
        PXDebug.DrawCircle(Vector3.Zero, 1f, Color.White, 8, 5);
        Assert.Empty(Scenes.FindObjectsOfType<SpriteRenderer>());
    }

    /// <summary>
    /// Draws three segments from its first frame callback and leaves the duration out.
    /// </summary>
    private sealed class DrawOnce : Component
    {
        protected override void OnFirstFrame() => PXDebug.DrawCircle(Vector3.Zero, 1f, Color.White, 3);
    }

    [Fact]
    public void Circle_points_go_round_from_zero_degrees()
    {
        // The points lie at 0, 90, 180 and 270 degrees and keep the z of the centre. The start is
        // not repeated at the end, so the count equals the number of segments.
        var points = PXDebug.CirclePoints(new Vector3(0, 0, 5), 1f, 4);

        Assert.Equal(4, points.Length);
        Vector3[] expected = [new(1, 0, 5), new(0, 1, 5), new(-1, 0, 5), new(0, -1, 5)];
        // Sines and cosines in floats miss 0 slightly, so a small distance is allowed.
        for (var i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-5f, $"point {i}: {points[i]}");
    }
}
