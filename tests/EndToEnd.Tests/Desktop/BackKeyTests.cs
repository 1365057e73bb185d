/*
 * Presses Escape on a root screen in a headless host and checks that the same controller stays on
 * top, its visibility is unchanged, no quit is requested and no error is logged. An empty scene
 * name means the normal start-up path, which is given 12 seconds to settle instead of 4.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.EndToEnd.Tests.Desktop;

public class BackKeyTests
{
    [Theory]
    [InlineData("")]          // wherever the start-up ends
    [InlineData("Dressroom")] // the makeover room, a root screen that ignores the back key
    [InlineData("Showroom")]  // where play begins and returns
    public void Escape_on_a_root_screen_closes_nothing(string scene)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = new HeadlessHost(data.Path);
        GameScenes.RegisterAll();
        if (scene == "") Scenes.Load(GameScenes.FirstScene);
        else ScenePreview.Open(scene);
        host.RunFor(scene == "" ? 12 : 4);
        var root = Manager.TopController();
        // After the normal start-up the top controller may be null; the checks below then require
        // it to stay null.
        if (scene != "") Assert.NotNull(root);
        var shown = root?.SceneObject.ActiveInHierarchy;

        host.TapKey(Keys.Escape);
        host.RunFor(2);

        Assert.Same(root, Manager.TopController());
        Assert.Equal(shown, root?.SceneObject.ActiveInHierarchy);
        Assert.False(host.QuitRequested);
        Assert.Empty(log.Errors);
    }
}
