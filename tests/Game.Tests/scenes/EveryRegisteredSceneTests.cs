/*
 * Uses the scene registry as test data, so each entry is opened on its own ScreenHost and run for
 * two seconds. Entries with a controller must end with it on top, while those without one need
 * only be loaded. The other tests check the registry itself: unique names, a controller for each
 * popup, and the printed list.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Registry;

/// <summary>Every scene in the registry, opened as <c>--scene</c> opens it: a new screen is covered as soon as it is registered.</summary>
public class EveryRegisteredSceneTests
{
    public static TheoryData<string> Registered() => new(GameScenes.All.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Registered))]
    public void Opens_runs_two_seconds_without_an_error_and_shows_its_controller_on_top(string name)
    {
        var entry = GameScenes.Find(name)!;
        using var screens = ScreenHost.Opening(name);
        screens.RunFor(2f);
        // A slow fade may still be running; wait for it rather than for a fixed time.
        if (entry.Controller != null) screens.Settle();

        Assert.Empty(screens.Errors);
        if (entry.Controller != null)
        {
            Assert.IsType(entry.Controller, screens.Top);
            return;
        }
        // A scene without a controller is not on the manager's stack, so it is looked for among
        // the loaded scenes and Top must be null.
        Assert.Contains(Scenes.LoadedScenes, s => s.Name == name);
        Assert.Null(screens.Top);
    }

    [Fact]
    public void Names_are_unique_and_popups_are_previewed_over_the_backdrop()
    {
        Assert.Equal(GameScenes.All.Count, GameScenes.All.Select(e => e.Name).Distinct().Count());
        Assert.All(GameScenes.All.Where(e => e.Kind == SceneKind.Popup), e => Assert.NotNull(e.Controller));

        using var screens = ScreenHost.Opening(SettingController.SETTING_SCENE_NAME);
        screens.Settle();
        // The popup and the backdrop beneath it; the backdrop counts as the main controller even
        // while the popup is on top.
        Assert.Equal(2, Manager.stackCount);
        Assert.IsType<PreviewBackdrop.BackdropController>(Manager.MainController);
    }

    [Fact]
    public void The_scene_list_groups_every_registered_name_by_kind()
    {
        var lines = GameScenes.Describe().Split(Environment.NewLine);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("  full screens: Main", lines[0]);
        Assert.Contains("Setting", lines[1]);
        Assert.StartsWith("  popups:", lines[1]);
        Assert.Contains("EngineDemo", lines[2]);
        // The kind's number is used as the line index, so the order of SceneKind and of the
        // printed lines must agree. The label before the colon is cut off and whole names are
        // compared, so a name that is merely part of another does not pass.
        foreach (var entry in GameScenes.All)
            Assert.Contains(entry.Name, lines[(int)entry.Kind].Split(':')[1].Split(", ").Select(n => n.Trim()));
    }
}
