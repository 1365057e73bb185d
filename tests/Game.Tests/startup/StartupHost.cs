using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.Platform;
using NV.View;

namespace Blushbox.Game.Tests.Startup;

/// <summary>
/// The game's start on the screen host: its own remote document, scripted ads and consent, analytics ready (or never
/// there), and stand-in "Showroom" and "Dressroom" screens that record what they were opened with. Analytics and the
/// remote fetch run on worker threads, so they are brought up before "Main" opens; from then on everything is on the
/// virtual clock, and <see cref="Elapsed"/> counts from the opening of "Main".
/// </summary>
internal sealed class StartupHost : IDisposable
{
    public ScreenHost Screens { get; } = new();
    public ScriptedAds Ads { get; } = new();
    public MainController? Main { get; private set; }
    private float _openedAt;
    private readonly bool _analytics;

    /// <param name="remote">The remote document's members; null: the shipped document.</param>
    /// <param name="analytics">False: analytics never reports, so no remote values are fetched either.</param>
    /// <param name="realAds">The game's own ads on a seeded house-ad network (loads of 0.5 s that always fill) instead of scripted ones.</param>
    /// <param name="stubs">False: the screens play starts in are the game's own where it has them.</param>
    public StartupHost(object? remote = null, bool analytics = true, bool realAds = false, bool stubs = true)
    {
        _analytics = analytics;
        var document = Path.Combine(Screens.DataFolder, "remote_test.json");
        if (remote != null) File.WriteAllText(document, JsonSerializer.Serialize(remote));
        var ads = Blushbox.Game.Tests.Ads.AdsRun.ShippedAccount();
        foreach (var (name, value) in new Dictionary<string, object?>
                 {
                     ["seed"] = 5, ["fillRate"] = 1, ["loadLatencySeconds"] = 0.5, ["loadLatencyJitterSeconds"] = 0,
                     ["geography"] = "other", ["interstitialCloseDelaySeconds"] = 0.5, ["appOpenCloseDelaySeconds"] = 0.5,
                 })
            ads[name] = value;
        PlatformServices.Settings = ServiceSettings.FromJson(JsonSerializer.Serialize(new
        {
            remoteConfig = new { source = remote != null ? document : Path.Combine(AppContext.BaseDirectory, "Content", "config", "remote_config.json") },
            ads,
        }));
        if (!realAds) StartupAds.Current = Ads;
        if (stubs)
        {
            StubScreen.Register(MainController.ShowroomScene);
            StubScreen.Register(MainController.DressroomScene);
        }
        if (!analytics) Templates.Register(FirebaseManager.TemplatePath, () => new SceneObject("No analytics here"));
    }

    public float Elapsed => Time.GameTime - _openedAt;

    /// <summary>Brings analytics and the remote values up (unless switched off), then opens "Main".</summary>
    public MainController Start()
    {
        if (_analytics)
        {
            Assert.NotNull(FirebaseManager.instance);
            new SceneObject("FirebaseRemoteConfigHelper").AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = Corvane.FirebaseManagerNS.CacheSetting.Yes);
            var fetched = false;
            FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, _) => fetched = true);
            Pump(() => fetched);
        }
        _openedAt = Time.GameTime;
        Screens.Open(MainController.MAIN_SCENE_NAME);
        Main = Scenes.FindObjectOfType<MainController>();
        Assert.NotNull(Main);
        return Main!;
    }

    /// <summary>Runs until play has been entered; the game time it took from the opening of "Main".</summary>
    public float RunUntilEntered(float timeoutSeconds = 20)
    {
        Assert.True(Screens.RunUntil(() => Main!.EnteredGameplay, timeoutSeconds), $"play was not entered within {timeoutSeconds} s");
        return Elapsed;
    }

    /// <summary>Frames with real time between them, for work done on worker threads.</summary>
    public void Pump(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the services did not come up in time");
            Screens.Step();
            Thread.Sleep(1);
        }
    }

    public bool PolicyOnTop => Manager.TopController() is PolicyController;

    public void Dispose() => Screens.Dispose();
}

/// <summary>Stands in for a screen that other work builds; records what it was opened with.</summary>
internal sealed class StubScreen : Controller
{
    public static readonly List<(string Scene, object? Data)> Opened = new();

    public string Scene = "";

    static StubScreen() => EngineRuntime.OnReset(Opened.Clear);

    public override string SceneName() => Scene;

    public override void OnActive(object? data) => Opened.Add((Scene, data));

    public static void Register(string name) => Scenes.Register(name, _ =>
    {
        var root = UiKit.Canvas(name);
        root.AddComponent<StubScreen>(s => s.Scene = name);
    });
}
