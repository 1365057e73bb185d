/*
 * Walks through the demo screens with keys, drags, taps and direct controller calls, and checks
 * which controllers Manager holds as main and topmost and how many are stacked. Transitions take
 * several frames behind a shield, so the Manager tests wait with Settle after an action before
 * they look at the result. They register the scenes on a bare host themselves, while the engine
 * demo test goes through ScreenHost.
 */
using Blushbox.Engine;
using System.Numerics;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.Game.Tests.Demo;

public class DemoScreensTests
{
    private static T Find<T>() where T : class => Scenes.FindObjectOfType<T>()!;

    /// <summary>
    /// The condition steps the host before it reads the shield, so each look follows a frame in
    /// which a transition can advance. A shield still up after 5 seconds fails the test.
    /// </summary>
    private static void Settle(HeadlessHost host) =>
        Assert.True(host.RunUntil(() => { host.Step(); return !Manager.IsActiveShield(); }, 5f));

    [Fact]
    public void Demo_runs_from_the_top_screen_through_popups_select_game_and_back()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        GameScenes.RegisterAll();
        Scenes.Load(DemoScreens.Top);
        host.Step();
        // Taken after a single frame, before the start has loaded the screen a second time, to
        // have the earlier instance for comparison.
        var opened = Find<DemoTopController>();
        host.RunFor(1f);
        Settle(host);
        var top = Find<DemoTopController>();
        Assert.NotSame(opened, top); // the start loaded the top screen again through the manager
        Assert.Same(top, Manager.MainController);
        Assert.Equal(DemoScreens.Loading, Manager.LoadingSceneName);

        top.OpenPopups();
        Settle(host);
        var titles = Scenes.FindObjectsOfType<DemoPopupController>().Select(p => p.Title).ToList();
        Assert.Equal(["Popup1", "Popup2"], titles);
        Assert.Equal("Popup2", ((DemoPopupController)Manager.TopController()!).Title);

        // The two popups are closed in different ways, this one by the back key and the next by
        // Manager.Close, and both must take off just the topmost.
        host.TapKey(Keys.Escape);
        Settle(host);
        Assert.Equal("Popup1", ((DemoPopupController)Manager.TopController()!).Title);
        Manager.Close();
        Settle(host);

        top.OpenSelect();
        Settle(host);
        ((DemoSelectController)Manager.TopController()!).StartGame();
        Settle(host);
        var game = Find<DemoGameController>();
        Assert.Same(game, Manager.MainController);

        game.BackToTop();
        // One frame only: Settle would wait until the overlay had gone, and the next check needs
        // to see it.
        host.Step();
        Assert.True(Manager.IsActiveShield(), "the loading overlay shows for a second");
        host.RunFor(1f);
        Settle(host);
        host.RunFor(1.5f);
        Assert.IsType<DemoTopController>(Manager.MainController);
        Assert.Equal(1, Manager.stackCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Template_screen_opens_over_the_top_screen_and_the_back_key_closes_it()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        GameScenes.RegisterAll();
        Scenes.Load(DemoScreens.Top);
        // Lets the start finish its second load of the top screen, so that the template is stacked
        // on the instance that stays.
        host.RunFor(1.1f);
        Settle(host);

        Manager.Add(TemplateController.TEMPLATE_SCENE_NAME);
        Settle(host);
        Assert.IsType<TemplateController>(Manager.TopController());
        Assert.Equal(2, Manager.stackCount);

        host.TapKey(Keys.Escape);
        Settle(host);
        Assert.IsType<DemoTopController>(Manager.TopController());
        Assert.Equal(1, Manager.stackCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Engine_demo_pages_follow_a_drag_and_its_button_counts_taps()
    {
        using var screens = ScreenHost.Opening(EngineDemo.SceneName);
        screens.RunFor(0.5f);
        var pageNumber = screens.Find<Label>("PageNumber");
        Assert.Equal("1 / 3", pageNumber.Text);

        screens.Drag("Pages", new Vector2(-300, 0));
        // Gives the pages time to come to rest after the release, since the label is read only
        // once.
        screens.RunFor(1f);
        Assert.Equal("2 / 3", pageNumber.Text);

        screens.Tap("Button");
        screens.Tap("Button");
        Assert.Equal("Tapped 2", screens.Find<Label>("Button/Label").Text);
        Assert.Empty(screens.Errors);
    }
}
