/*
 * Proves that clicks in a landscape window are mapped to the fitted portrait screen. A headless
 * run first finds where the music row is drawn at 405 x 720, then a real window is clicked once on
 * the bar and once on the row. After the window closes, a new headless host on the same data
 * folder reads the stored switch to see which clicks counted.
 */
using System.Numerics;
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;
using Pellix.GameUI;

namespace Blushbox.EndToEnd.Tests.Desktop;

public class ClickTests
{
    /// <summary>Where the settings' music row is drawn on a screen of this size (screen pixels, y up), found headless.</summary>
    private static Vector2 MusicRowOnScreen(int width, int height)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = new HeadlessHost(data.Path);
        host.SetScreenSize(width, height);
        GameScenes.RegisterAll();
        ScenePreview.Open("Setting");
        host.RunFor(2);
        // Single throws unless exactly one active object has this name, so an ambiguous scene
        // fails here and not as a misplaced click.
        var row = Scenes.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(r => Walk(r.Transform))
            .Single(t => t.SceneObject.Name == "Music" && t.SceneObject.ActiveInHierarchy);
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)row).GetWorldCorners(corners);
        var canvas = row.SceneObject.GetComponentInParent<Canvas>();
        // Corners 0 and 2 are opposite, so their average is the middle of the row.
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, (corners[0] + corners[2]) / 2f);
    }

    private static IEnumerable<Transform> Walk(Transform t) => t.Children.SelectMany(Walk).Prepend(t);

    [X11Fact(NeedsInput = true)]
    public void In_a_landscape_window_a_click_lands_where_the_screen_is_drawn_and_a_click_on_a_bar_does_nothing()
    {
        // 1280 x 720: the 405 x 720 screen sits at x 437.
        var row = MusicRowOnScreen(405, 720);
        // The row's y counts up from the bottom while window clicks count down from the top, hence
        // 720 - y.
        var (x, y) = ((int)row.X, 720 - (int)row.Y);
        Assert.True(x < 437, "the bar click below must fall where the row would be without the fit");

        using var data = new TempFolder();
        // The saved placement makes the game open at this size; it must be written before the
        // process starts.
        new WindowPlacement { X = 0, Y = 0, Width = 1280, Height = 720, FullScreen = false }.Save(data.Path);
        using var game = GameProcess.Start(null, "--scene", "Setting", "--data-dir", data.Path);
        // An early exit also ends the wait, so a crash shows up at once and not after a minute.
        Assert.True(WaitFor(() => X11Windows.Count("Blushbox") > 0 || game.HasExited, TimeSpan.FromSeconds(60)), "no window came up");
        Thread.Sleep(2500); // the popup's show animation

        Assert.True(X11Windows.Click("Blushbox", x, y));        // on the left bar, at the row's unfitted place
        Thread.Sleep(500);
        Assert.True(X11Windows.Click("Blushbox", 437 + x, y));  // on the row as drawn
        Thread.Sleep(500);
        Assert.Equal(1, X11Windows.Close("Blushbox"));
        var r = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, r.Errors);

        using var after = new HeadlessHost(data.Path);
        var switches = JsonSerializer.Deserialize<Dictionary<string, bool>>(Prefs.GetString(UserSetting.Setting, "{}"))!;
        // A missing entry counts as on, so only a stored false passes.
        Assert.False(switches.GetValueOrDefault(UserSetting.Music, true), "one click on the music row turns music off; two, or none, leave it on");
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        // One last look, in case the condition came true during the final sleep.
        return condition();
    }
}
