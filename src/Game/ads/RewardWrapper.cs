/*
 * Runs the rewarded-ad flow as engine routines, one to show an ad and one only to load it. Both
 * ask Gate for a refusal first and otherwise yield to the manager's Walk, passing it the helper
 * call to make, the result types to test for and callbacks that store the helper and the result.
 * After that the order is fixed: the caller's callback, the manager's event, the loading
 * indicator, then error reporting.
 */
using System.Collections;
using Blushbox.Engine;

namespace Corvane.AdsMediation
{
    /// <summary>The rewarded flow: gates, the network walk, one result for the caller, the events and failure hooks.</summary>
    public sealed class RewardWrapper(AdsManager adsManager)
    {
        public const float Poll = 0.3f;
        public const string DisabledText = "Disabled";
        public const string NoInternetText = "No Internet connection";

        private readonly AdsManager _adsManager = adsManager;
        public IAdsNetworkHelper? currentAdsHelper;
        /// <summary>
        /// Holds -9999 until a show first passes the gate, so elapsed-time arithmetic gives a large
        /// gap: at game time 10 it is 10009.
        /// </summary>
        private float timeLastShowRewardAd = -9999;

        public float TimeLastShowRewardAd => timeLastShowRewardAd;

        /// <summary>Loads when needed and shows; exactly one result reaches <paramref name="onFinish"/>.</summary>
        public void Reward(AdPlacement.Type placement, RewardDelegate? onFinish)
        {
            AdsManager.ToggleLoading(true);
            _adsManager.StartRoutine(CoReward(placement, onFinish));
        }

        private IEnumerator CoReward(AdPlacement.Type placement, RewardDelegate? onFinish)
        {
            // This LoadFailed with no message remains the outcome unless the gate or Walk's last
            // callback replaces it.
            var result = new RewardResult(RewardResult.Type.LoadFailed, null);
            if (Gate(placement) is { } refused) result = refused;
            else
            {
                // Stamped before the walk, so an attempt that ends in failure or cancellation
                // counts too, while a refused one leaves the old time.
                timeLastShowRewardAd = _adsManager.TimeInGame;
                _adsManager.ShowingRewardAd = true;
                yield return _adsManager.Walk(placement, result, Poll,
                    (helper, done) => helper.Reward(placement, r => done(r)),
                    r => r.type == RewardResult.Type.Finished, r => r.type == RewardResult.Type.Canceled,
                    (helper, _) => currentAdsHelper = helper,
                    r => result = r);
            }

            // The caller hears first, while ShowingRewardAd is still true after a walk and the
            // loading indicator has not yet been turned off here.
            onFinish?.Invoke(result);
            AdsManager.RaiseRewardAdClosed(placement, result);
            AdsManager.ToggleLoading(false);
            _adsManager.ShowingRewardAd = false;
            var text = placement.ToString();
            // LoadFailed is logged and shown, Loading is only shown, and Finished or Canceled
            // produce no error.
            if (result.type == RewardResult.Type.LoadFailed)
            {
                AdsManager.LogError(result.message ?? "", text);
                AdsManager.ShowError(result, text);
            }
            else if (result.type == RewardResult.Type.Loading) AdsManager.ShowError(result, text);
        }

        /// <summary>Loads only; exactly one result reaches <paramref name="onFinish"/>.</summary>
        public void RequestRewardAd(AdPlacement.Type placement, RewardDelegate? onFinish, bool showLoading)
        {
            if (showLoading) AdsManager.ToggleLoading(true);
            _adsManager.StartRoutine(CoRequest(placement, onFinish, showLoading));
        }

        /// <summary>
        /// Leaves ShowingRewardAd and the last-show time alone, since nothing is displayed. The
        /// indicator is turned off only if this request turned it on, so a silent preload does not
        /// hide one raised elsewhere.
        /// </summary>
        private IEnumerator CoRequest(AdPlacement.Type placement, RewardDelegate? onFinish, bool showLoading)
        {
            var result = new RewardResult(RewardResult.Type.LoadFailed, null);
            if (Gate(placement) is { } refused) result = refused;
            else
                yield return _adsManager.Walk(placement, result, Poll,
                    (helper, done) => helper.RequestRewardAd(placement, r => done(r)),
                    r => r.type == RewardResult.Type.Loaded, r => r.type == RewardResult.Type.LoadFailed,
                    (helper, _) => currentAdsHelper = helper,
                    r => result = r);

            onFinish?.Invoke(result);
            AdsManager.RaiseRewardAdLoaded(placement, result);
            if (showLoading) AdsManager.ToggleLoading(false);
            if (result.type == RewardResult.Type.LoadFailed)
            {
                AdsManager.LogError(result.message ?? "", placement.ToString());
                AdsManager.ShowError(result, placement.ToString());
            }
        }

        /// <summary>
        /// Null means go ahead. The remote switch is tested first, so a hidden placement without
        /// network reports "Disabled".
        /// </summary>
        private RewardResult? Gate(AdPlacement.Type placement)
        {
            if (_adsManager.IsAdsHiddenRemoteConfig(placement)) return new RewardResult(RewardResult.Type.LoadFailed, DisabledText);
            if (AdsManager.HasNoInternet()) return new RewardResult(RewardResult.Type.LoadFailed, NoInternetText);
            return null;
        }
    }
}
