/*
 * Sends the ad wrapper's static events to analytics and the error log, and counts closed
 * interstitials and rewarded ads. Initialize hooks one small handler per kind of event, shared by
 * the ad formats, so the placement in the event name tells them apart. The two counters live in
 * Prefs, and their handlers differ only in the key and names they pass to Count. On an engine
 * reset the guard flag and the cover callback are cleared, after which Initialize has to be called
 * again.
 */
using System.Globalization;
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;
using Blushbox.Platform.Analytics;

namespace Corvane.AdsMediation.MAXWrapper
{
    /// <summary>Turns the mediation wrapper's events into analytics, failure reports and the two close counters.</summary>
    public static class HandleMAXMessage
    {
        /// <summary>
        /// Prefs keys of the running totals; under a changed key the count starts again from zero.
        /// </summary>
        public const string InterAdClosedTotal = "InterAdClosedTotal";
        public const string RewardAdClosedTotal = "RewardAdClosedTotal";

        /// <summary>
        /// Guards against subscribing twice, which would log each event and count each close
        /// double.
        /// </summary>
        private static bool _initialized;

        /// <summary>Switches the transition cover's ad indicator off when an interstitial is displayed; set by the cover.</summary>
        public static Action? coverOff;

        /// <summary>
        /// The flag must fall together with the wrapper's events, which its own reset sets to null:
        /// if it stayed true, Initialize would return early and nothing would be logged.
        /// </summary>
        static HandleMAXMessage() => EngineRuntime.OnReset(() =>
        {
            _initialized = false;
            coverOff = null;
        });

        /// <summary>
        /// Handlers run in the order they are added, so an interstitial's close is counted before
        /// its MaxClosed event is logged. App-open closes are logged but not counted.
        /// </summary>
        public static void Initialize()
        {
            if (_initialized) return;
            _initialized = true;
            MAXAdsWrapper.onInterAdLoadFailedEvent += LoadFailed;
            MAXAdsWrapper.onInterAdDisplayFailedEvent += DisplayFailed;
            MAXAdsWrapper.onInterAdLoadedEvent += Loaded;
            MAXAdsWrapper.onInterAdDisplayedEvent += Displayed;
            MAXAdsWrapper.onInterAdDisplayedEvent += CoverOff;
            MAXAdsWrapper.onInterAdHiddenEvent += InterCounter;
            MAXAdsWrapper.onInterAdHiddenEvent += Closed;
            MAXAdsWrapper.onInterAdRevenuePaidEvent += Revenue;
            MAXAdsWrapper.onRewardAdDisplayFailedEvent += DisplayFailed;
            MAXAdsWrapper.onRewardAdLoadFailedEvent += LoadFailed;
            MAXAdsWrapper.onRewardAdRevenuePaidEvent += Revenue;
            MAXAdsWrapper.onRewardAdDisplayedEvent += Displayed;
            MAXAdsWrapper.onRewardAdHiddenEvent += RewardCounter;
            MAXAdsWrapper.onRewardAdHiddenEvent += Closed;
            MAXAdsWrapper.onRewardAdLoadedEvent += Loaded;
            MAXAdsWrapper.onBannerAdLoadFailedEvent += LoadFailed;
            MAXAdsWrapper.onBannerAdRevenuePaidEvent += Revenue;
            MAXAdsWrapper.onBannerAdLoadedEvent += Loaded;
            MAXAdsWrapper.onAOAdDisplayEvent += Displayed;
            MAXAdsWrapper.onAOAdHiddenEvent += Closed;
            MAXAdsWrapper.onAOAdDisplayFailedEvent += DisplayFailed;
            MAXAdsWrapper.onAOAdRevenuePaidEvent += Revenue;
        }

        private static void Loaded(AdPlacement.Type placement, AdInfo info)
        {
            Log.Debug($"MAX Ad loaded. Placement: {placement} - ID: {info.AdUnitIdentifier}");
            FirebaseManager.LogEvent($"MaxLoaded_{placement}");
        }

        private static void Displayed(AdPlacement.Type placement, AdInfo info)
        {
            Log.Debug($"MAX Ad displayed. Placement: {placement} - ID: {info.AdUnitIdentifier}");
            FirebaseManager.LogEvent($"MaxOpen_{placement}");
        }

        /// <summary>
        /// The message goes to the error log and, unlike for a failed display, into the analytics
        /// event as well.
        /// </summary>
        private static void LoadFailed(AdPlacement.Type placement, ErrorInfo error)
        {
            HandleAdsManagerMessage.LogError(error.Message, placement.ToString());
            FirebaseManager.LogEvent($"MaxFailLoad_{placement}", "message", error.Message);
        }

        private static void DisplayFailed(AdPlacement.Type placement, ErrorInfo error)
        {
            HandleAdsManagerMessage.LogError(error.Message, placement.ToString());
            FirebaseManager.LogEvent($"MaxFailShow_{placement}");
        }

        private static void Closed(AdPlacement.Type placement, AdInfo info) => FirebaseManager.LogEvent($"MaxClosed{placement}");

        /// <summary>
        /// A negative revenue marks an error and is logged without a paid event; zero passes. The
        /// amount is sent in millionths, so 0.0125 becomes 12500.
        /// </summary>
        internal static void Revenue(AdPlacement.Type placement, AdInfo info)
        {
            if (info.Revenue < 0)
            {
                Log.Error($"MAX Ad revenue for placement {placement} returned {info.Revenue.ToString(CultureInfo.InvariantCulture)} due to an error.");
                return;
            }
            FirebaseManager.LogEvent($"MaxPaid_{placement}",
                new Parameter("currency_code", PlatformServices.Ads.GetSdkConfiguration().CountryCode),
                new Parameter("precision", info.RevenuePrecision),
                new Parameter("number_value", info.Revenue * 1_000_000));
        }

        /// <summary>
        /// Reads the field when the ad is displayed, so the cover may set or replace its action
        /// after Initialize; null does nothing.
        /// </summary>
        private static void CoverOff(AdPlacement.Type placement, AdInfo info) => coverOff?.Invoke();

        private static void InterCounter(AdPlacement.Type placement, AdInfo info) =>
            Count(InterAdClosedTotal, "Camp_InterClose_{0}", "InterClose");

        private static void RewardCounter(AdPlacement.Type placement, AdInfo info) =>
            Count(RewardAdClosedTotal, "Camp_RewardedComplete_{0}", "RewardedComplete");

        /// <summary>
        /// Stores the new total, then logs it with each close. The campaign event goes out only at
        /// 5, 10, 15 and 20: the fifth interstitial close logs Camp_InterClose_5, the 25th just
        /// InterClose.
        /// </summary>
        private static void Count(string key, string campaign, string eventName)
        {
            var n = Prefs.GetInt(key, 0) + 1;
            Prefs.SetInt(key, n);
            if (n <= 20 && n % 5 == 0) FirebaseManager.LogEvent(string.Format(CultureInfo.InvariantCulture, campaign, n));
            FirebaseManager.LogEvent(eventName, "count", n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
