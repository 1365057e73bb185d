using System.Globalization;
using System.Text.RegularExpressions;
using Blushbox.Engine;

namespace Blushbox.Platform.Ads;

/// <summary>The "ads" section of the service settings: the account values and how the local network behaves.</summary>
public sealed partial class HouseAdsSettings
{
    // The account values ship in settings.json beside the program; without them every load fails (and says why).
    public string SdkKey { get; set; } = "";
    public string BannerAdUnit { get; set; } = "";
    public string InterstitialAdUnit { get; set; } = "";
    public string AppOpenAdUnit { get; set; } = "";
    public string RewardedAdUnit { get; set; } = "";

    /// <summary>Seconds a load takes, plus up to <see cref="LoadLatencyJitterSeconds"/> more.</summary>
    public float LoadLatencySeconds { get; set; } = 0.6f;
    public float LoadLatencyJitterSeconds { get; set; } = 0.6f;
    /// <summary>Share of loads that fill, 0..1.</summary>
    public float FillRate { get; set; } = 0.95f;
    /// <summary>Share of shows that fail to display, 0..1 (for trying the failure paths).</summary>
    public float DisplayFailRate { get; set; }
    public float InterstitialCloseDelaySeconds { get; set; } = 2f;
    public float AppOpenCloseDelaySeconds { get; set; } = 1f;
    public float RewardedSeconds { get; set; } = 8f;
    public float BannerRefreshSeconds { get; set; } = 10f;
    /// <summary>Revenue per thousand impressions, by format.</summary>
    public Dictionary<string, double> Ecpm { get; set; } = DefaultEcpm();
    /// <summary>"auto" (from the system's region), "gdpr" or "other".</summary>
    public string Geography { get; set; } = "auto";
    public string ConsentFile { get; set; } = "ad_consent.json";
    /// <summary>Fixes fills and latencies, for reproducible runs; random when absent.</summary>
    public int? Seed { get; set; }

    public static Dictionary<string, double> DefaultEcpm() => new()
    {
        ["banner"] = 0.4, ["interstitial"] = 6.5, ["rewarded"] = 12, ["app_open"] = 4.5,
    };

    [GeneratedRegex("^[A-Za-z0-9]{86}$")]
    private static partial Regex SdkKeyPattern();

    [GeneratedRegex("^[0-9A-Fa-f]{16}$")]
    private static partial Regex AdUnitPattern();

    public static bool IsValidSdkKey(string? key) => key != null && SdkKeyPattern().IsMatch(key);
    public static bool IsValidAdUnit(string? id) => id != null && AdUnitPattern().IsMatch(id);

    /// <summary>
    /// A copy whose behaviour values are usable: anything out of range is replaced by its default with a warning.
    /// The account values are kept as given; the network itself refuses malformed ones.
    /// </summary>
    public HouseAdsSettings Validated()
    {
        SdkKey ??= "";
        BannerAdUnit ??= "";
        InterstitialAdUnit ??= "";
        AppOpenAdUnit ??= "";
        RewardedAdUnit ??= "";
        var d = new HouseAdsSettings();
        var v = (HouseAdsSettings)MemberwiseClone();
        v.LoadLatencySeconds = Range(LoadLatencySeconds, 0, 60, d.LoadLatencySeconds, "loadLatencySeconds");
        v.LoadLatencyJitterSeconds = Range(LoadLatencyJitterSeconds, 0, 60, d.LoadLatencyJitterSeconds, "loadLatencyJitterSeconds");
        v.FillRate = Range(FillRate, 0, 1, d.FillRate, "fillRate");
        v.DisplayFailRate = Range(DisplayFailRate, 0, 1, d.DisplayFailRate, "displayFailRate");
        v.InterstitialCloseDelaySeconds = Range(InterstitialCloseDelaySeconds, 0, 30, d.InterstitialCloseDelaySeconds, "interstitialCloseDelaySeconds");
        v.AppOpenCloseDelaySeconds = Range(AppOpenCloseDelaySeconds, 0, 30, d.AppOpenCloseDelaySeconds, "appOpenCloseDelaySeconds");
        v.RewardedSeconds = Range(RewardedSeconds, 1, 120, d.RewardedSeconds, "rewardedSeconds");
        v.BannerRefreshSeconds = Range(BannerRefreshSeconds, 1, 600, d.BannerRefreshSeconds, "bannerRefreshSeconds");

        v.Ecpm = DefaultEcpm();
        foreach (var (format, value) in Ecpm ?? new())
        {
            if (!v.Ecpm.ContainsKey(format)) Log.Warning($"Ads setting 'ecpm' names an unknown format '{format}'; ignored");
            else if (double.IsFinite(value) && value >= 0) v.Ecpm[format] = value;
            else Log.Warning($"Ads setting 'ecpm.{format}' = {value} is not a revenue figure; using {v.Ecpm[format]}");
        }

        var geo = (Geography ?? "").Trim().ToLowerInvariant();
        if (geo is not ("auto" or "gdpr" or "other"))
        {
            Log.Warning($"Ads setting 'geography' = '{Geography}' is not auto, gdpr or other; using auto");
            geo = "auto";
        }
        v.Geography = geo;
        v.ConsentFile = ServiceSettings.PlainNameOr(ConsentFile, d.ConsentFile, "ads.consentFile");
        return v;
    }

    private static float Range(float value, float min, float max, float fallback, string name)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warning($"Ads setting '{name}' = {value.ToString(CultureInfo.InvariantCulture)} is outside {min}..{max}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>Regions whose players are asked for consent before personalised ads.</summary>
    private static readonly HashSet<string> ConsentRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>The consent geography and country code for a setting value and a region (the system's when null).</summary>
    public static (ConsentFlowUserGeography Geography, string CountryCode) ResolveGeography(string setting, string? region = null)
    {
        region ??= SystemRegion();
        var subject = setting switch
        {
            "gdpr" => true,
            "other" => false,
            _ => ConsentRegions.Contains(region),
        };
        return (subject ? ConsentFlowUserGeography.Gdpr : ConsentFlowUserGeography.Other, region.ToUpperInvariant());
    }

    private static string SystemRegion()
    {
        try
        {
            var name = CultureInfo.CurrentCulture.Name;
            // Without the system's culture data (the game runs with invariant globalization) the culture is the
            // invariant one: the region is then the one the session's locale names.
            if (string.IsNullOrEmpty(name)) return RegionOfLocale(SessionLocale()) ?? "US";
            return new RegionInfo(name).TwoLetterISORegionName;
        }
        catch (ArgumentException) { return "US"; }
    }

    /// <summary>The locale the session names, looked up in the order the C library's messages use.</summary>
    private static string? SessionLocale()
    {
        if (OperatingSystem.IsWindows()) return WindowsRegion();
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) return value;
        return null;
    }

    /// <summary>The region of a POSIX locale name ("de_DE.UTF-8@euro" is "DE"); null when it names none.</summary>
    internal static string? RegionOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        var end = locale.IndexOfAny(['.', '@']);
        var tag = end < 0 ? locale : locale[..end];
        var parts = tag.Split('_', '-');
        if (parts.Length < 2) return null;
        var region = parts[^1];
        return region.Length == 2 && char.IsAsciiLetter(region[0]) && char.IsAsciiLetter(region[1]) ? region.ToUpperInvariant() : null;
    }

    [System.Runtime.InteropServices.DllImport("kernel32.dll", CharSet = System.Runtime.InteropServices.CharSet.Unicode)]
    private static extern int GetUserDefaultGeoName(char[] geoName, int geoNameCount);

    /// <summary>The user's home region as Windows keeps it, in a form <see cref="RegionOfLocale"/> reads.</summary>
    private static string? WindowsRegion()
    {
        try
        {
            var buffer = new char[16];
            var length = GetUserDefaultGeoName(buffer, buffer.Length);
            return length > 1 ? "_" + new string(buffer, 0, length - 1) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }
}
