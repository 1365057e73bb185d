/*
 * Runs two hosts in turn on one data folder; the second must read back preferences the first set
 * during play and while quitting.
 */
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Hosting;

public class QuitTests
{
    private sealed class SavesOnQuit : Component
    {
        protected internal override void OnAppQuit() => Prefs.SetString("LAST_WORD", "saved at quit");
    }

    [Fact]
    public void What_components_set_as_the_game_quits_reaches_the_preferences_file()
    {
        using var data = new TempFolder();
        // The block disposes this host before the second opens the same folder, while the folder
        // itself outlives both.
        using (var host = new HeadlessHost(data.Path))
        {
            Prefs.SetInt("CHANGED_IN_PLAY", 7);
            new SceneObject("Quitter").AddComponent<SavesOnQuit>();
            host.Step(3);
            App.Quit();
            host.Step();
            Assert.True(host.QuitRequested);
        }

        using (new HeadlessHost(data.Path))
        {
            Assert.Equal(7, Prefs.GetInt("CHANGED_IN_PLAY"));
            Assert.Equal("saved at quit", Prefs.GetString("LAST_WORD"));
        }
    }
}
