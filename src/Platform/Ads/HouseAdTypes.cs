using Blushbox.Engine;

namespace Blushbox.Platform.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen }

public enum ConsentFlowUserGeography { Unknown, Gdpr, Other }

public enum BannerPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>What the network tells about a served ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string CreativeIdentifier, string NetworkName,
    double Revenue, string RevenuePrecision, string Placement = "");

public enum ErrorCode { Unspecified = -1, NoFill = 204, InvalidConfiguration = -5001, NotInitialized = -5002, AdNotReady = -24, DisplayFailed = -23, FullscreenAlreadyShowing = -25 }

/// <summary>Why a load, a show or the consent flow failed.</summary>
public sealed record ErrorInfo(ErrorCode Code, string Message)
{
    public override string ToString() => $"{Code} ({(int)Code}): {Message}";
}

/// <summary>The configuration the network reports once it has initialised.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode,
    ConsentFlowUserGeography ConsentFlowUserGeography, bool? HasUserConsent);

public sealed record AdReward(string Label, int Amount);

/// <summary>
/// A house-ad creative: one of the game's own features, with its texts and the art the network draws. The feature
/// is what the click callback receives.
/// </summary>
public sealed record HouseAdCreative(string Id, string Feature, string Title, string Line, string Action,
    string? IconPath, Color Background, Color Accent);

/// <summary>The network's own chrome (consent form, close buttons, debugger), set by the game to match its look.</summary>
public sealed record HouseAdTheme(Color Panel, Color Text, Color Button, Color ButtonText, Color Secondary, Color Dim)
{
    public static HouseAdTheme Default { get; } = new(
        new Color(1, 1, 1), new Color(0.15f, 0.15f, 0.15f), new Color(0.2f, 0.4f, 0.9f), new Color(1, 1, 1),
        new Color(0.85f, 0.85f, 0.85f), new Color(0, 0, 0, 0.6f));
}
