using System.Globalization;
using Blushbox.Engine;
using Blushbox.Platform.RemoteConfig;

/// <summary>
/// The remote values the start-up reads, each checked for its type. The remote client reads a text that is not a
/// number as 0 and anything but "true" as false, so a document with a wrong type would quietly turn the gates and
/// the ad pacing off; here such a value is logged once and the reader's default stands in.
/// </summary>
public static class StartupConfig
{
    public const string ShowPolicy = "show_policy";
    public const string OpenAdType = "open_ad_type";
    public const string TimeBetweenInter = "time_between_inter_sec";
    public const string RequireInternet = "is_require_internet";
    public const string TimeoutLoadInter = "timeout_load_inter";
    public const string TimeoutLoadReward = "timeout_load_reward";

    private static readonly HashSet<string> Reported = new();

    static StartupConfig() => EngineRuntime.OnReset(Reported.Clear);

    public static bool ReadBool(string key, bool fallback)
    {
        if (!FirebaseRemoteConfigHelper.HasInitialized(false)) return FirebaseRemoteConfigHelper.GetBool(key, fallback);
        var value = FirebaseRemoteConfigHelper.GetFirebaseInstance().GetValue(key);
        if (value.Source == ValueSource.Static) return fallback;
        if (bool.TryParse(value.StringValue.Trim(), out var b)) return b;
        return Refuse(key, value.StringValue, "true or false", fallback);
    }

    /// <summary>A whole number of at least <paramref name="min"/>; anything else gives <paramref name="fallback"/>.</summary>
    public static int ReadInt(string key, int fallback, int min = int.MinValue)
    {
        int number;
        if (!FirebaseRemoteConfigHelper.HasInitialized(false)) number = FirebaseRemoteConfigHelper.GetInt(key, fallback);
        else
        {
            var value = FirebaseRemoteConfigHelper.GetFirebaseInstance().GetValue(key);
            if (value.Source == ValueSource.Static) return fallback;
            if (!int.TryParse(value.StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
                return Refuse(key, value.StringValue, "a whole number", fallback);
        }
        return number >= min ? number : Refuse(key, number.ToString(CultureInfo.InvariantCulture), $"at least {min}", fallback);
    }

    private static T Refuse<T>(string key, string text, string expected, T fallback)
    {
        if (Reported.Add(key))
            Log.Warning($"Remote value '{key}' = '{Shorten(text)}' is not {expected}; using {Text(fallback)}");
        return fallback;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string Text<T>(T value) => value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
