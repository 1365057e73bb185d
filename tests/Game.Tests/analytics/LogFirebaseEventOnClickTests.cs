/*
 * Drives LogFirebaseEventOnClick through real taps on the headless host, so that wiring and
 * logging are tested together. A test places a control at the screen centre, adds the logger with
 * its settings, runs a frame to let it attach, taps and reads the events back.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.Utils;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Analytics;

public class LogFirebaseEventOnClickTests
{
    /// <summary>
    /// Has to agree with the place where ControlAtCentre puts its control; a tap that misses logs
    /// nothing.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(270, 480);

    [Fact]
    public void A_click_on_the_button_logs_the_event()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();
        var o = DebugUiTests.ControlAtCentre("Play");
        o.AddComponent<Button>();
        o.AddComponent<LogFirebaseEventOnClick>(l => l.eventName = "Showroom_Btn_Play_Tap");
        // The logger needs a frame to attach itself to the button before the first tap.
        run.Host.Step();

        DebugUiTests.Tap(run.Host, ScreenCentre);
        // Lands at (470, 480), outside the button, so the single event below comes from the first
        // tap.
        DebugUiTests.Tap(run.Host, ScreenCentre + new Vector2(200, 0));   // beside the button

        Assert.Equal(["Showroom_Btn_Play_Tap"], run.Events().Select(e => e.Name));
    }

    [Fact]
    public void Toggle_changes_log_the_on_and_the_off_event()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();
        var o = DebugUiTests.ControlAtCentre("Music");
        o.AddComponent<Toggle>();
        o.AddComponent<LogFirebaseEventOnClick>(l =>
        {
            // Tells the logger which control to look for on its object; it has to match the Toggle
            // added above.
            l.uiType = LogFirebaseEventOnClick.UIType.Toggle;
            l.eventName = "Setting_Music_On";
            l.eventName_ToggleOff = "Setting_Music_Off";
        });
        run.Host.Step();

        // The toggle starts off, so the first tap turns it on and the second turns it off again.
        DebugUiTests.Tap(run.Host, ScreenCentre);
        DebugUiTests.Tap(run.Host, ScreenCentre);

        Assert.Equal(["Setting_Music_On", "Setting_Music_Off"], run.Events().Select(e => e.Name));
    }

    [Fact]
    public void Nothing_is_wired_without_auto_listening_and_a_missing_control_is_reported()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();
        var manual = DebugUiTests.ControlAtCentre("Manual");
        var button = manual.AddComponent<Button>();
        // The button is present, but autoAddListener is off, so the tap must log nothing.
        manual.AddComponent<LogFirebaseEventOnClick>(l => { l.eventName = "Manual_Tap"; l.autoAddListener = false; });
        // Asks for a toggle on an object that has none, which gives one message naming the object.
        new SceneObject("Bare").AddComponent<LogFirebaseEventOnClick>(l => l.uiType = LogFirebaseEventOnClick.UIType.Toggle);
        run.Host.Step();

        DebugUiTests.Tap(run.Host, ScreenCentre);

        Assert.Empty(run.Events());
        // Looks at the button itself: no event could also mean a missed tap, whereas zero
        // listeners proves that nothing was attached.
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(1, run.Log.Count("Bare LogFirebaseEventOnClick No toggle component"));
    }
}
