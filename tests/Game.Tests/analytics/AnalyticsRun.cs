using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.Platform;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Analytics;

/// <summary>
/// One run of the game on the headless host with its own data and resource folders, service settings that point the
/// remote configuration at a file of the test, and the build flavour chosen by the test. Restores what it changed.
/// </summary>
internal sealed class AnalyticsRun : IDisposable
{
    private readonly bool _wasDebug = App.IsDebugBuild;
    private readonly string _resourceRoot = Resources.Root;

    public AnalyticsRun(TempFolder folder, bool debugBuild = true, bool dependenciesAvailable = true, bool withTemplate = true)
    {
        Folder = folder;
        App.IsDebugBuild = debugBuild;
        Host = new HeadlessHost(DataFolder);
        Log = new LogCapture();
        Resources.Root = ResourceFolder;
        PlatformServices.Settings = ServiceSettings.FromJson(JsonSerializer.Serialize(new
        {
            analytics = new { dependenciesAvailable },
            remoteConfig = new { source = RemoteDocument },
        }));
        if (withTemplate) FirebaseManagerTemplate.Register();
    }

    public TempFolder Folder { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public string DataFolder => Directory.CreateDirectory(Folder.File("data")).FullName;
    public string ResourceFolder => Directory.CreateDirectory(Folder.File("resources")).FullName;

    /// <summary>The document the remote configuration fetches; absent unless a test writes it.</summary>
    public string RemoteDocument => Folder.File("remote.json");

    public string EventsFile => Path.Combine(DataFolder, AnalyticsEvents.FileName);

    /// <summary>The events written so far, as (name, parameters).</summary>
    public List<(string Name, JsonElement Parameters)> Events() => AnalyticsEvents.Read(DataFolder);

    public string[] CrashReports() =>
        Directory.Exists(Path.Combine(DataFolder, "crash_reports"))
            ? Directory.GetFiles(Path.Combine(DataFolder, "crash_reports")).Select(File.ReadAllText).ToArray()
            : [];

    /// <summary>Creates the analytics manager and runs frames until its readiness is known.</summary>
    public void StartAnalytics()
    {
        Assert.NotNull(FirebaseManager.instance);
        Pump(() => FirebaseManager.firebaseReady != null);
    }

    /// <summary>Runs frames, giving the services' worker threads real time, until the condition holds.</summary>
    public void Pump(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the condition did not come true in time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Resources.Root = _resourceRoot;
        App.IsDebugBuild = _wasDebug;
    }
}
