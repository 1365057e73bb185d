using Blushbox.Engine;
using Blushbox.Platform.Ads;
using Blushbox.Platform.Analytics;
using Blushbox.Platform.Browser;
using Blushbox.Platform.Installations;
using Blushbox.Platform.RemoteConfig;
using Blushbox.Platform.Social;

namespace Blushbox.Platform;

/// <summary>
/// The local services of this run, made on first use from the settings and the data folder and dropped
/// whenever the engine starts again (each host run has its own data folder).
/// </summary>
public static class PlatformServices
{
    private static ServiceSettings? _settings;
    private static AnalyticsClient? _analytics;
    private static CrashReporter? _crashReporter;
    private static DependencyChecker? _dependencies;
    private static RemoteConfigClient? _remoteConfig;
    private static InstallationsClient? _installations;
    private static HouseAdNetwork? _ads;

    static PlatformServices() => EngineRuntime.OnReset(Reset);

    /// <summary>The program folder's settings file overridden by the data folder's; assignable before first use.</summary>
    public static ServiceSettings Settings
    {
        get => _settings ??= ServiceSettings.Load(AppContext.BaseDirectory, App.PersistentDataPath);
        set => _settings = value;
    }

    /// <summary>The seam for the player's consent: analytics and crash reports are written only while it allows them.</summary>
    public static IAnalyticsConsent AnalyticsConsent { get; set; } = FixedAnalyticsConsent.Granted;

    /// <summary>The social SDK's stand-in; one per run.</summary>
    public static SocialSdk Social => _social ??= new SocialSdk();

    /// <summary>The system's browser; tests put a recorder in its place.</summary>
    public static IBrowser Browser
    {
        get => _browser ??= new SystemBrowser();
        set => _browser = value;
    }

    private static SocialSdk? _social;
    private static IBrowser? _browser;

    private static AnalyticsSettings AnalyticsSettings => Settings.Section<AnalyticsSettings>("analytics");

    public static AnalyticsClient Analytics =>
        _analytics ??= new AnalyticsClient(AnalyticsSettings, App.PersistentDataPath, () => AnalyticsConsent);

    public static CrashReporter CrashReporter =>
        _crashReporter ??= new CrashReporter(AnalyticsSettings, App.PersistentDataPath, () => AnalyticsConsent);

    public static DependencyChecker Dependencies => _dependencies ??= new DependencyChecker(AnalyticsSettings);

    public static RemoteConfigClient RemoteConfig => _remoteConfig ??= new RemoteConfigClient(
        Settings.Section<RemoteConfigSettings>("remoteConfig"), AppContext.BaseDirectory, App.PersistentDataPath);

    public static InstallationsClient Installations => _installations ??=
        new InstallationsClient(Settings.Section<InstallationsSettings>("installations"), App.PersistentDataPath);

    /// <summary>The house-ad network of this run.</summary>
    public static HouseAdNetwork Ads
    {
        get => _ads ??= new HouseAdNetwork(Settings.Section<HouseAdsSettings>("ads"), App.PersistentDataPath);
        set
        {
            if (_ads != value) _ads?.Dispose();
            _ads = value;
        }
    }

    private static void Reset()
    {
        _ads?.Dispose();
        _ads = null;
        _remoteConfig?.Dispose();
        _settings = null;
        _analytics = null;
        _crashReporter = null;
        _dependencies = null;
        _remoteConfig = null;
        _installations = null;
        AnalyticsConsent = FixedAnalyticsConsent.Granted;
        _social = null;
        _browser = null;
    }
}
