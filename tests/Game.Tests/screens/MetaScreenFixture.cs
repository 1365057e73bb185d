using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Corvane.FirebaseManagerNS;
using NV.View;

namespace Blushbox.Game.Tests.Screens;

/// <summary>
/// The game's scenes on the headless host over the built content, with a data folder that outlives a restart,
/// a local clock the test sets, and analytics running so the events can be read back.
/// </summary>
public sealed class MetaScreenFixture : IDisposable
{
    private readonly TempFolder _data = new("blushbox-meta");

    public LogCapture Log { get; } = new();
    public HeadlessHost Host { get; private set; }
    public DateTime Clock { get; set; } = new(2026, 3, 2, 10, 0, 0);

    public MetaScreenFixture() => Host = Start();

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(_data.Path);
        User.Now = () => Clock;
        GameScenes.RegisterAll();
        Assert.NotNull(FirebaseManager.instance);
        // Readiness is found on a worker thread: give it real time.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!FirebaseManager.FirebaseReady)
        {
            Assert.True(DateTime.UtcNow < until, "analytics did not get ready");
            host.Step();
            Thread.Sleep(1);
        }
        return host;
    }

    /// <summary>Quits and starts again on the same data folder, as a player closing and reopening the game.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    /// <summary>Opens a popup as the game does, over a plain screen, and lets its show animation play out.</summary>
    public T Open<T>(string scene) where T : Controller
    {
        ScenePreview.Open(scene);
        Assert.True(Host.RunUntil(() => Manager.TopController() is T, 5), $"{scene} did not open");
        Host.RunFor(Manager.SceneAnimationDuration + 0.2f);
        return (T)Manager.TopController()!;
    }

    /// <summary>Closes the top screen and runs until it has gone.</summary>
    public void CloseTop()
    {
        var top = Manager.TopController()!;
        Manager.Close();
        Assert.True(Host.RunUntil(() => top.IsDestroyed, 5), $"{top.SceneName()} did not close");
    }

    /// <summary>The analytics events written so far, as (name, parameters).</summary>
    public List<(string Name, JsonElement Parameters)> Events() => AnalyticsEvents.Read(_data.Path);

    /// <summary>The save record as it stands in the store on disk (not in memory).</summary>
    public string StoredRecord()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, "prefs.json")));
        return prefs.RootElement.GetProperty("entries").TryGetProperty(User.USER_DATA, out var v)
            ? v.GetProperty("string").GetString()! : "";
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        _data.Dispose();
    }
}
