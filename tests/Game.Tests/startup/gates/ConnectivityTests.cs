/*
 * Drives the connectivity watcher with a scripted reachability on the virtual clock and watches
 * when the no-internet screen comes and goes. Playing opens a backdrop, sets the network up, sets
 * the requirement and adds the watcher; each test then flips the override and runs frames until
 * the watcher's next check, about 3 s apart, reacts. The override and the requirement are static,
 * so Playing sets both afresh, and the tests that take the network down clear the override in a
 * finally block.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Startup.Gates;

/// <summary>The connectivity watcher and the no-internet screen.</summary>
public class ConnectivityTests
{
    /// <summary>A backdrop screen under the watcher, as play has it, with the network up.</summary>
    private static (ScreenHost Screens, CheckNoInternet Watcher) Playing(bool requireInternet = true)
    {
        var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        // Set before the watcher exists, so that its first check already finds a network and a
        // test starts with no screen up.
        App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // A static field that one test here switches off in mid-run, so it is written on every
        // call instead of relying on its default.
        CheckNoInternet.rmcfRequireInternet = requireInternet;
        var watcher = new SceneObject(nameof(CheckNoInternet)).AddComponent<CheckNoInternet>();
        screens.Step();
        return (screens, watcher);
    }

    /// <summary>
    /// Counts loaded scenes instead of looking at the top one, so that a duplicate, or one lying
    /// under another screen, is seen too.
    /// </summary>
    private static int NoInternetScreens() => Scenes.LoadedScenes.Count(s => s.Name == CheckNoInternetController.CHECKNOINTERNET_SCENE_NAME);

    [Fact]
    public void A_lost_connection_opens_the_screen_once_and_its_return_closes_it()
    {
        var (screens, watcher) = Playing();
        using var _ = screens;
        try
        {
            screens.RunFor(5f);
            // Lost just after a check: the next one, about 3 s later, notices.
            Assert.True(screens.RunUntil(() => watcher.timer == 0, 4f));
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            var lostAt = Time.GameTime;
            // The flag and the screen are waited for separately: isShowing marks the moment the
            // loss was noticed, while the screen may need further frames to reach the top.
            Assert.True(screens.RunUntil(() => watcher.isShowing, 3.5f));
            // The timer stood at 0 when the network went, so nearly a whole interval has to pass.
            // The window around 3 s leaves room for the length of a frame.
            Assert.InRange(Time.GameTime - lostAt, 2.9f, 3.2f);
            Assert.True(screens.RunUntil(() => screens.Top is CheckNoInternetController));
            screens.Settle();
            // Twelve seconds hold about four more checks with the network still down; none of them
            // may add a second screen.
            screens.RunFor(12f);
            Assert.Equal(1, NoInternetScreens());
            // The back key must not dismiss the screen; only a later check does that.
            screens.PressBack();
            Assert.IsType<CheckNoInternetController>(screens.Top);

            App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            // The return is noticed by a check as well, so the limit is a little more than one
            // interval.
            Assert.True(screens.RunUntil(() => NoInternetScreens() == 0, 4f));
            Assert.False(watcher.isShowing);

            // A second loss opens it again.
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            Assert.True(screens.RunUntil(() => screens.Top is CheckNoInternetController, 3.5f));
            Assert.Empty(screens.Errors);
        }
        finally { App.ReachabilityOverride = null; }
    }

    [Fact]
    public void Without_the_requirement_the_screen_never_opens()
    {
        var (screens, _) = Playing(requireInternet: false);
        using var __ = screens;
        try
        {
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            // Long enough for about five checks, so the count of zero does not come from stopping
            // too early.
            screens.RunFor(15f);
            Assert.Equal(0, NoInternetScreens());
        }
        finally { App.ReachabilityOverride = null; }
    }

    [Fact]
    public void A_loss_shorter_than_one_check_goes_unnoticed()
    {
        var (screens, watcher) = Playing();
        using var _ = screens;
        try
        {
            // Just after a check: the next one is about 3 s away.
            Assert.True(screens.RunUntil(() => watcher.timer == 0, 4f));
            screens.Step();
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            var noticed = false;
            // These 120 frames must end before the next check for the loss to stay unseen. The
            // flag is sampled after each frame, so even a brief change would be caught; the 600
            // frames that follow let checks run with the network back.
            for (var i = 0; i < 120; i++) { screens.Step(); noticed |= watcher.isShowing; }
            App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            for (var i = 0; i < 600; i++) { screens.Step(); noticed |= watcher.isShowing; }
            Assert.False(noticed);
            Assert.Equal(0, NoInternetScreens());
        }
        finally { App.ReachabilityOverride = null; }
    }

    [Fact]
    public void The_return_closes_the_top_screen_even_when_another_was_opened_over_the_no_internet_screen()
    {
        var (screens, _) = Playing();
        using var __ = screens;
        try
        {
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            Assert.True(screens.RunUntil(() => screens.Top is CheckNoInternetController, 3.5f));
            screens.Settle();
            // Puts the settings above the no-internet screen, so the top screen is no longer the
            // one the watcher opened.
            Manager.Add(SettingController.SETTING_SCENE_NAME);
            Assert.True(screens.RunUntil(() => screens.Top is SettingController));
            screens.Settle();

            App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            // The check closes whatever is on top: the settings go and the no-internet screen is
            // uncovered. The five seconds after it span at least one more check, which leaves that
            // screen standing.
            Assert.True(screens.RunUntil(() => screens.Top is CheckNoInternetController, 4f));
            screens.RunFor(5f);
            Assert.IsType<CheckNoInternetController>(screens.Top);
        }
        finally { App.ReachabilityOverride = null; }
    }

    [Fact]
    public void Lifting_the_requirement_while_the_screen_is_up_closes_it()
    {
        var (screens, watcher) = Playing();
        using var _ = screens;
        try
        {
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            Assert.True(screens.RunUntil(() => screens.Top is CheckNoInternetController, 3.5f));
            screens.Settle();

            // The network stays down from here on, so only the lifted requirement can close the
            // screen.
            CheckNoInternet.rmcfRequireInternet = false;

            Assert.True(screens.RunUntil(() => NoInternetScreens() == 0, 2f));
            Assert.False(watcher.isShowing);
        }
        finally { App.ReachabilityOverride = null; }
    }

    [Fact]
    public void One_watcher_lives_for_the_run_and_a_second_one_gives_way()
    {
        var (screens, watcher) = Playing();
        using var _ = screens;
        var second = new SceneObject("Second").AddComponent<CheckNoInternet>();
        screens.Step();
        // The later watcher is destroyed and the first stays the instance, so two timers never run
        // side by side.
        Assert.True(second.IsDestroyed);
        Assert.Same(watcher, CheckNoInternet.Instance);

        // Without a fade the load is through within the three frames below; the watcher must
        // outlive the change of screen.
        Manager.SceneFadeDuration = 0;
        Manager.Load(PreviewBackdrop.SceneName);
        screens.Step(3);
        Assert.True(watcher.Exists());
    }
}
