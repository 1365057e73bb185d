using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;
using Corvane.Utils;
using Corvane.AdsMediation;
using Corvane.AdsMediation.MAXWrapper;
using NV.View;

/// <summary>
/// The ads manager's template (with the placement configuration and the app-resume component inside it) and the
/// mediation wrapper's, and the house-ad creatives: the game's own features, each opening its screen when clicked.
/// </summary>
public static class AdsTemplates
{
    public const string FeatureTriedPrefix = "HOUSE_AD_TRIED_";

    public static void Register()
    {
        Templates.Register(AdsManager.TemplatePath, BuildAdsManager);
        Templates.Register(AdsManager.AdWrapperFinder.MAXAdHelperResourcesPath, BuildWrapper);
        Corvane.Ump.UMPDebugger.RegisterTemplate();
    }

    private static SceneObject BuildAdsManager()
    {
        var root = new SceneObject(AdsManager.TemplatePath);
        // The start-up initialises the manager itself, after consent.
        root.AddComponent<AdsManager>(m => m.initializeAutomatically = false);
        new SceneObject(nameof(RemoteConfigAdsPlacement), root.Transform).AddComponent<RemoteConfigAdsPlacement>();
        new SceneObject(nameof(ShowAdOnAppResume), root.Transform).AddComponent<ShowAdOnAppResume>();
        return root;
    }

    private static SceneObject BuildWrapper()
    {
        Apply(PlatformServices.Ads);
        var root = new SceneObject("MAXAdsWrapper");
        root.AddComponent<MAXAdsWrapper>(w =>
        {
            w.initializeAutomatically = true;
            w.enableVerboseLogging = false;
        });
        return root;
    }

    /// <summary>The screen each promoted feature opens, and whether it replaces the screen or goes over it.</summary>
    public static readonly (string Feature, string Scene, bool FullScreen)[] FeatureScreens =
    [
        ("dolls", "Showroom", true),
        ("lucky_spin", "Gacha", false),
        ("daily_reward", "DailyReward", false),
        ("gallery", "Gallery", false),
    ];

    public static HouseAdCreative[] Creatives() =>
    [
        new("dolls_01", "dolls", "New looks await", "Every doll dreams of a makeover", "PLAY", "UI/Icons/ic_play", Palette.Blush, Palette.Rose),
        new("spin_01", "lucky_spin", "Lucky spin", "Spin the wheel for a surprise", "SPIN", "UI/Icons/ic_star", Palette.Butter, Palette.Lavender),
        new("daily_01", "daily_reward", "Daily reward", "A gift waits for you every day", "CLAIM", "UI/Icons/ic_daily", Palette.Mint, Palette.Rose),
        new("gallery_01", "gallery", "Your gallery", "See every look you have made", "VIEW", "UI/Icons/ic_gallery", Palette.Sky, Palette.Lavender),
    ];

    /// <summary>Gives the network the game's creatives, look and click handling.</summary>
    public static void Apply(HouseAdNetwork network)
    {
        network.Creatives = Creatives();
        network.Theme = new HouseAdTheme(Palette.Cream, Palette.Ink, Palette.Rose, Color.White, Palette.Lilac, Palette.Ink with { A = 0.6f });
        network.FeatureTried = feature => Prefs.GetInt(FeatureTriedPrefix + feature, 0) > 0;
        network.OnCreativeClicked = OpenFeature;
        network.DebuggerKeyEnabled = DebugManager.IsDebugMode;
    }

    public static void MarkTried(string feature) => Prefs.SetInt(FeatureTriedPrefix + feature, 1);

    /// <summary>A click on a creative opens its feature's screen; nothing else is ever opened.</summary>
    public static void OpenFeature(string feature)
    {
        var entry = FeatureScreens.FirstOrDefault(f => f.Feature == feature);
        if (entry.Scene == null)
        {
            Log.Warning($"House ad for an unknown feature '{feature}' was clicked; nothing opens");
            return;
        }
        if (!Scenes.IsRegistered(entry.Scene))
        {
            Log.Warning($"House ad for '{feature}' was clicked but its screen '{entry.Scene}' is not built yet");
            return;
        }
        MarkTried(feature);
        if (entry.FullScreen) Manager.Load(entry.Scene);
        else Manager.Add(entry.Scene);
    }
}
