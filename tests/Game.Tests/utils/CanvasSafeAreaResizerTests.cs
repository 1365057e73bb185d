/*
 * Checks that a canvas's inner area is anchored to the part of the screen left after the safe area
 * inset, and that a text setting can simulate such an inset. Each test opens a HeadlessHost, sets
 * the screen or App.SafeAreaInset, builds canvases through FittedCanvas and steps frames so that
 * the resizers notice the change. Insets run left, bottom, right, top in pixels, while anchors are
 * fractions of the screen, so the same inset gives other anchors on another screen. The unsized
 * host's screen is 540 by 960, which the expected numbers rely on.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Utils;

public class CanvasSafeAreaResizerTests
{
    /// <summary>
    /// Builds a canvas with a stretched child and hands that child to the resizer inside the
    /// AddComponent callback. With withArea false the resizer gets a null area, so a test can have
    /// a live instance that has nothing to fit.
    /// </summary>
    private static (CanvasSafeAreaResizer Resizer, RectTransform Area) FittedCanvas(string name, bool withArea = true)
    {
        var canvas = SceneObject.Create<RectTransform>(name);
        canvas.AddComponent<Canvas>();
        var area = (RectTransform)SceneObject.Create<RectTransform>("SafeArea", canvas.Transform).Transform;
        area.Stretch();
        var resizer = canvas.AddComponent<CanvasSafeAreaResizer>(r => r.safeAreaTransform = withArea ? area : null);
        return (resizer, area);
    }

    /// <summary>
    /// Each row holds width, height, inset and the expected anchors. Minimum anchors are left /
    /// width and bottom / height; maximum anchors are 1 - right / width and 1 - top / height. In
    /// the third row, 120 / 2400 = 0.05 on the left and 60 / 2400 = 0.025 on the right, so x runs
    /// from 0.05 to 0.975.
    /// </summary>
    public static TheoryData<int, int, (int, int, int, int), Vector2, Vector2> Screens => new()
    {
        { 540, 960, (0, 0, 0, 0), Vector2.Zero, Vector2.One },
        { 1080, 2400, (0, 0, 0, 100), Vector2.Zero, new Vector2(1, 2300 / 2400f) },
        { 2400, 1080, (120, 0, 60, 0), new Vector2(0.05f, 0), new Vector2(1 - 0.025f, 1) },
        { 1080, 2400, (0, 48, 0, 0), new Vector2(0, 0.02f), Vector2.One },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_area_is_anchored_to_the_safe_part_of_the_screen_and_fills_its_anchors(
        int width, int height, (int, int, int, int) inset, Vector2 anchorMin, Vector2 anchorMax)
    {
        using var host = new HeadlessHost();
        host.SetScreen(width, height);
        App.SafeAreaInset = inset;

        var (_, area) = FittedCanvas("Canvas");
        host.Step();

        AssertNear(anchorMin, area.AnchorMin);
        AssertNear(anchorMax, area.AnchorMax);
        // Zero offsets mean the anchors alone set the size, so the area must equal the screen less
        // its insets: 2400 - 120 - 60 = 2220 wide in the third row.
        Assert.Equal(Vector2.Zero, area.OffsetMin);
        Assert.Equal(Vector2.Zero, area.OffsetMax);
        var size = area.Rect.Size;
        AssertNear(new Vector2(width - inset.Item1 - inset.Item3, height - inset.Item2 - inset.Item4), size);
    }

    [Fact]
    public void A_safe_area_change_refits_every_canvas_and_one_watcher_announces_resolution_changes()
    {
        using var host = new HeadlessHost();
        // The first canvas has no area, yet the later checks need it as a live instance that can
        // be destroyed.
        var (first, _) = FittedCanvas("First", withArea: false);
        var (_, areaB) = FittedCanvas("B");
        var (_, areaC) = FittedCanvas("C");
        var announced = 0;
        CanvasSafeAreaResizer.OnResolutionOrOrientationChanged += () => announced++;
        host.Step();

        App.SafeAreaInset = (0, 0, 0, 96);               // 96 of 960 pixels
        host.Step();
        AssertNear(new Vector2(1, 0.9f), areaB.AnchorMax);
        AssertNear(new Vector2(1, 0.9f), areaC.AnchorMax);
        Assert.Equal(0, announced);                      // the safe area alone is no resolution change

        // 96 pixels of the new height 540 leave 444 / 540, about 0.822, where the height of 960
        // gave 0.9.
        host.SetScreen(960, 540);                        // turned: the same inset is a larger share
        host.Step(3);
        Assert.Equal(1, announced);                      // once, though three instances are live
        AssertNear(new Vector2(1, 444 / 540f), areaC.AnchorMax);

        // Destroying the first instance before the next screen change shows that announcing does
        // not depend on it. Helpers must then hold just the two that remain.
        SceneObject.Destroy(first.SceneObject);
        host.Step();
        host.SetScreen(1080, 1920);
        host.Step();
        Assert.Equal(2, announced);                      // the next instance took over the checks
        Assert.Equal(2, CanvasSafeAreaResizer.Helpers.Count);
    }

    [Fact]
    public void A_canvas_made_after_a_change_is_fitted_at_once()
    {
        using var host = new HeadlessHost();
        FittedCanvas("Early");
        host.Step();
        App.SafeAreaInset = (54, 0, 0, 0);
        host.Step();

        // No step follows the creation, so the anchor must be right as soon as the component is
        // added: 54 / 540 = 0.1.
        var (_, late) = FittedCanvas("Late");

        AssertNear(new Vector2(0.1f, 0), late.AnchorMin);
    }

    /// <summary>
    /// Four whole numbers that are not negative are needed, and spaces around them are ignored. For
    /// rejected text the out value must be all zeros, not a partly read inset.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,120", true, 0, 0, 0, 120)]
    [InlineData(" 10, 20 ,30,40 ", true, 10, 20, 30, 40)]
    [InlineData("0,0,120", false, 0, 0, 0, 0)]
    [InlineData("0,0,0,-5", false, 0, 0, 0, 0)]
    [InlineData("0,0,0,1.5", false, 0, 0, 0, 0)]
    [InlineData("top", false, 0, 0, 0, 0)]
    public void The_simulated_inset_is_read_as_left_bottom_right_top(string text, bool valid, int l, int b, int r, int t)
    {
        Assert.Equal(valid, SafeAreaInsetSetting.TryParse(text, out var inset));
        Assert.Equal((l, b, r, t), inset);
    }

    [Fact]
    public void The_inset_comes_from_the_environment_and_a_bad_value_is_reported()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        try
        {
            Environment.SetEnvironmentVariable(SafeAreaInsetSetting.VariableName, "0,60,0,120");
            SafeAreaInsetSetting.ApplyFromEnvironment();
            // The rectangle starts above the bottom inset and its height is 960 - 60 - 120 = 780.
            Assert.Equal(new Rect(0, 60, 540, 780), App.SafeArea);

            // Clearing the first inset lets the full-screen result below show that the bad text
            // applied nothing. The variable belongs to the whole process, so the finally block
            // removes it even when an assertion fails.
            App.SafeAreaInset = default;
            Environment.SetEnvironmentVariable(SafeAreaInsetSetting.VariableName, "lots");
            SafeAreaInsetSetting.ApplyFromEnvironment();
            Assert.Equal(new Rect(0, 0, 540, 960), App.SafeArea);
            Assert.Single(logs.Of(LogType.Warning), m => m.Contains("'lots'", StringComparison.Ordinal));
        }
        finally { Environment.SetEnvironmentVariable(SafeAreaInsetSetting.VariableName, null); }
    }

    /// <summary>
    /// Anchors are quotients of floats, so they are compared by distance and not for exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
