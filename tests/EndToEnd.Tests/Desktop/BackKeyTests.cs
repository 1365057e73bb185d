using Blushbox.Engine;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.EndToEnd.Tests.Desktop;

public class BackKeyTests
{
    [Fact]
    public void Escape_on_the_first_screen_closes_nothing()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = new HeadlessHost(data.Path);
        GameScenes.RegisterAll();
        Scenes.Load(GameScenes.FirstScene);
        // The start-up runs its course; whatever screen it ends on is the root of the stack.
        host.RunFor(12);
        var root = Manager.TopController();
        var shown = root?.SceneObject.ActiveInHierarchy;

        host.TapKey(Keys.Escape);
        host.RunFor(2);

        Assert.Same(root, Manager.TopController());
        Assert.Equal(shown, root?.SceneObject.ActiveInHierarchy);
        Assert.False(host.QuitRequested);
        Assert.Empty(log.Errors);
    }
}
