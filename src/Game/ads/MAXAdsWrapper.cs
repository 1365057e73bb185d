/*
 * Loads and shows four kinds of ad through one network object, answering the caller by callback
 * and everyone else by static event. Initialize subscribes the handlers; a request then puts an ad
 * object into Loading and asks the network for the ad, and a handler moves the state on when the
 * answer comes. Interstitial and app-open ads keep the ad on show apart from the one being
 * requested, rewarded ads reuse one object, and a banner appears as soon as it has loaded. The ad
 * objects have no locks, so their state and callbacks must change on the main thread only.
 */
using System.Collections;
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;
using Corvane.AdsMediation;

namespace Corvane.AdsMediation.MAXWrapper
{
    /// <summary>
    /// The wrapper of the mediation network: one ad object per kind with its state, one-shot callbacks for the
    /// ads manager, its own load time-outs, and every network callback republished as a static event.
    /// Network callbacks come from the network's thread and are handed to the main thread before they touch
    /// anything, except the four banner events raised where they arrive.
    /// </summary>
    public sealed class MAXAdsWrapper : Component, IAdsNetworkHelper
    {
        /// <summary>
        /// Decides what CheckInitialized does: None and Initializing make the caller wait, Failed
        /// answers with null and Successful with the configuration. Initialize runs only from None.
        /// </summary>
        public enum InitializeStatus { None = 0, Initializing = 1, Failed = 2, Successful = 3 }

        public const string SelfTimeoutText = "Self Timeout";
        /// <summary>
        /// Both in seconds: the pause between two readiness checks of a rewarded load, and the
        /// limit that replaces TIMEOUT_LOADREWARDAD when there is no internet.
        /// </summary>
        public const float RewardPoll = 0.4f, OfflineRewardTimeout = 3f;

        public bool initializeAutomatically = true;
        public bool enableVerboseLogging;
        public InitializeStatus initializeStatus;
        /// <summary>
        /// Null until the network reports that it is initialised.
        /// </summary>
        private SdkConfiguration? _sdkConfiguration;

        /// <summary>
        /// The ad of the latest request. It stays here through its show and after it, until the
        /// next request that finds it not Ready puts a new object in its place.
        /// </summary>
        public InterstitialAdObject? currentInterstitialAd;
        /// <summary>The interstitial on screen: its close reaches it even when a new one is requested meanwhile.</summary>
        public InterstitialAdObject? showingInterstitialAd;
        /// <summary>
        /// One object serves all rewarded requests: its placement, state and callbacks are
        /// overwritten each time, and the state decides whether a request loads, reports or is
        /// turned away.
        /// </summary>
        public RewardAdObject? currentRewardAd;
        /// <summary>
        /// Null before the first banner and after DestroyBanner; a hidden banner stays here in
        /// state Closed so that it can be shown again without a new load.
        /// </summary>
        public BannerAdObject? currentBannerAd;
        /// <summary>
        /// The second field keeps the ad on show, with its close callback, when a new request
        /// replaces the first. After a close it still points at the closed ad, until the next show.
        /// </summary>
        public AppOpenAdObject? appOpenAdObject, showingAppOpenAdObject;
        /// <summary>
        /// App-open events report this placement, the one last requested, and not the one stored in
        /// the ad object.
        /// </summary>
        public AdPlacement.Type currentAppOpenAdPlacement;
        /// <summary>
        /// The running time-out of the latest interstitial request made with showLoading; kept so
        /// that a newer request can stop it.
        /// </summary>
        public Routine? coTimeoutInterstitial;

        private HouseAdNetwork? _sdk;
        /// <summary>
        /// Callers of CheckInitialized that still wait for the network; emptied when it reports in.
        /// </summary>
        private event Action<SdkConfiguration?>? onSdkInitialized;

        public static MAXAdsWrapper? instance;
        /// <summary>
        /// Seconds, and changeable at run time: each load reads its limit when it starts, so a new
        /// value applies from the next request. ResetShared restores the defaults.
        /// </summary>
        public static float TIMEOUT_LOADINTERAD_SEC = 10;
        public static float TIMEOUT_LOADREWARDAD = 12;

        /// <summary>
        /// Being static, these events keep their subscribers when the component is destroyed; only
        /// ResetShared clears them. An event added here needs a line there too, or its old
        /// subscribers live on after an engine reset.
        /// </summary>
        public static event Action<AdPlacement.Type>? onInterAdRequestedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onInterAdLoadedEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onInterAdLoadFailedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onInterAdDisplayedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onInterAdClickedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onInterAdHiddenEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onInterAdDisplayFailedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onInterAdRevenuePaidEvent;
        public static event Action<AdPlacement.Type, string>? onInterAdSelfTimeoutEvent;

        public static event Action<AdPlacement.Type>? onRewardAdRequestedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onRewardAdLoadedEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onRewardAdLoadFailedEvent;
#pragma warning disable CS0414, CS0067 // the network's displayed callback for rewarded ads is ignored
        public static event Action<AdPlacement.Type, AdInfo>? onRewardAdDisplayedEvent;
#pragma warning restore CS0414, CS0067
        public static event Action<AdPlacement.Type, AdInfo>? onRewardAdClickedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onRewardAdRevenuePaidEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onRewardAdHiddenEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onRewardAdDisplayFailedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onRewardAdReceivedRewardEvent;

        public static event Action<AdPlacement.Type>? onBannerAdRequestedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onBannerAdLoadedEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onBannerAdLoadFailedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onBannerAdClickedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onBannerAdRevenuePaidEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onBannerAdExpandedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onBannerAdCollapsedEvent;

        public static event Action<AdPlacement.Type>? onAOAdRequestedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onAOAdLoadedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onAOAdClickedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onAOAdDisplayEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onAOAdDisplayFailedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onAOAdHiddenEvent;
        public static event Action<AdPlacement.Type, ErrorInfo>? onAOAdLoadFailedEvent;
        public static event Action<AdPlacement.Type, AdInfo>? onAOAdRevenuePaidEvent;

        /// <summary>
        /// Runs once, at the first use of the class, so the reset hook is registered a single time
        /// however many wrappers are created.
        /// </summary>
        static MAXAdsWrapper() => EngineRuntime.OnReset(ResetShared);

        private static void ResetShared()
        {
            instance = null;
            TIMEOUT_LOADINTERAD_SEC = 10;
            TIMEOUT_LOADREWARDAD = 12;
            onInterAdRequestedEvent = null; onInterAdLoadedEvent = null; onInterAdLoadFailedEvent = null;
            onInterAdDisplayedEvent = null; onInterAdClickedEvent = null; onInterAdHiddenEvent = null;
            onInterAdDisplayFailedEvent = null; onInterAdRevenuePaidEvent = null; onInterAdSelfTimeoutEvent = null;
            onRewardAdRequestedEvent = null; onRewardAdLoadedEvent = null; onRewardAdLoadFailedEvent = null;
            onRewardAdDisplayedEvent = null; onRewardAdClickedEvent = null; onRewardAdRevenuePaidEvent = null;
            onRewardAdHiddenEvent = null; onRewardAdDisplayFailedEvent = null; onRewardAdReceivedRewardEvent = null;
            onBannerAdRequestedEvent = null; onBannerAdLoadedEvent = null; onBannerAdLoadFailedEvent = null;
            onBannerAdClickedEvent = null; onBannerAdRevenuePaidEvent = null; onBannerAdExpandedEvent = null;
            onBannerAdCollapsedEvent = null;
            onAOAdRequestedEvent = null; onAOAdLoadedEvent = null; onAOAdClickedEvent = null; onAOAdDisplayEvent = null;
            onAOAdDisplayFailedEvent = null; onAOAdHiddenEvent = null; onAOAdLoadFailedEvent = null; onAOAdRevenuePaidEvent = null;
        }

        /// <summary>
        /// Looked up at first use and then kept, so that handlers are subscribed on the same
        /// network object that later gets the load and show calls.
        /// </summary>
        private HouseAdNetwork Sdk => _sdk ??= PlatformServices.Ads;
        public SdkConfiguration? SdkConfiguration => _sdkConfiguration;

        protected override void OnCreate()
        {
            // A wrapper that does not get the single instance slot stops here. If it went on, its
            // Initialize would subscribe a second set of handlers and each network callback would
            // be handled twice.
            if (!PersistentInstance.Claim(ref instance, this)) return;
            if (initializeAutomatically) Initialize();
        }

        /// <summary>
        /// Works once per component, as the status leaves None here and no code in the class sets
        /// it back. A second pass would add all the handlers again.
        /// </summary>
        public void Initialize()
        {
            if (initializeStatus != InitializeStatus.None) return;
            // Subscribed before InitializeSdk is called, so the report cannot come before there is
            // a listener; the key and the logging switch are also set ahead of that call.
            Sdk.OnSdkInitializedEvent += OnSdkInitialized;
            Sdk.SetSdkKey(MAXAdID.SdkKey);
            Sdk.SetVerboseLogging(enableVerboseLogging);
            Sdk.InitializeSdk();
            initializeStatus = InitializeStatus.Initializing;

            var inter = Sdk.Interstitial;
            inter.OnAdLoadedEvent += OnInterLoaded;
            inter.OnAdLoadFailedEvent += OnInterLoadFailed;
            inter.OnAdDisplayedEvent += OnInterDisplayed;
            inter.OnAdDisplayFailedEvent += OnInterDisplayFailed;
            inter.OnAdClickedEvent += OnInterClicked;
            inter.OnAdHiddenEvent += OnInterHidden;
            inter.OnAdRevenuePaidEvent += OnInterRevenuePaid;

            var banner = Sdk.Banner;
            banner.OnAdLoadedEvent += OnBannerLoaded;
            banner.OnAdLoadFailedEvent += OnBannerLoadFailed;
            banner.OnAdClickedEvent += OnBannerClicked;
            banner.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
            banner.OnAdExpandedEvent += OnBannerExpanded;
            banner.OnAdCollapsedEvent += OnBannerCollapsed;

            var reward = Sdk.Rewarded;
            reward.OnAdLoadedEvent += OnRewardLoaded;
            reward.OnAdLoadFailedEvent += OnRewardLoadFailed;
            reward.OnAdDisplayFailedEvent += OnRewardDisplayFailed;
            reward.OnAdClickedEvent += OnRewardClicked;
            reward.OnAdRevenuePaidEvent += OnRewardRevenuePaid;
            reward.OnAdHiddenEvent += OnRewardHidden;
            reward.OnAdReceivedRewardEvent += OnRewardReceived;

            var ao = Sdk.AppOpen;
            ao.OnAdLoadedEvent += OnAOLoaded;
            ao.OnAdLoadFailedEvent += OnAOLoadFailed;
            ao.OnAdDisplayedEvent += OnAODisplayed;
            ao.OnAdDisplayFailedEvent += OnAODisplayFailed;
            ao.OnAdClickedEvent += OnAOClicked;
            ao.OnAdHiddenEvent += OnAOHidden;
            ao.OnAdRevenuePaidEvent += OnAORevenuePaid;
        }

        /// <summary>
        /// Configuration and status are set before the waiting callbacks run, so a callback that
        /// calls CheckInitialized again is answered at once. The list is emptied first, so that
        /// each waiter is called only once even if the network reports again.
        /// </summary>
        private void OnSdkInitialized(SdkConfiguration config) => QueueMainThreadExecution(() =>
        {
            _sdkConfiguration = config;
            initializeStatus = InitializeStatus.Successful;
            var waiting = onSdkInitialized;
            onSdkInitialized = null;
            waiting?.Invoke(config);
        });

        /// <summary>
        /// Answers at once if the outcome is known, otherwise when the network reports in. A call
        /// made before Initialize also waits, so the two may come in either order. The argument is
        /// null only if the status is Failed or no configuration was delivered.
        /// </summary>
        public void CheckInitialized(Action<SdkConfiguration?> callback)
        {
            switch (initializeStatus)
            {
                case InitializeStatus.Failed: callback(null); break;
                case InitializeStatus.Successful: callback(_sdkConfiguration); break;
                default: onSdkInitialized += callback; break;
            }
        }

        public static void ShowMediationDebugger() => PlatformServices.Ads.ShowMediationDebugger();

        public static void QueueMainThreadExecution(Action action) => MainThread.Enqueue(action);

        // A callback that comes without its ad object still gets one to land on, and the gap is logged.
        private static T OrNew<T>(ref T? ad, string missing, string creating, bool reportMissing = true) where T : AdObject, new()
        {
            if (ad != null) return ad;
            if (reportMissing) Log.Error(missing);
            Log.Debug(creating);
            return ad = new T();
        }

        // The ads manager's callbacks are one-shot: each is handed out once and forgotten before it runs.
        private static T? Take<T>(ref T? callback) where T : Delegate
        {
            var taken = callback;
            callback = null;
            return taken;
        }

        // ---- interstitial ---------------------------------------------------------------------------------

        public InterstitialAdObject GetCurrentInterAd(bool createIfNull) => createIfNull
            ? OrNew(ref currentInterstitialAd, "currentInterstitialAd is null", "Creating new inter ad object")
            : currentInterstitialAd!;

        /// <summary>
        /// Loads an interstitial without showing it; ShowInterstitial is a separate step. An ad
        /// that is already Ready answers true at once and no load is started or event raised. In
        /// any other state a new object takes the slot, so the outcome of the load reaches the new
        /// caller's callback.
        /// </summary>
        public void RequestInterstitialNoShow(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdLoaded, bool showLoading)
        {
            if (currentInterstitialAd is { State: AdObjectState.Ready })
            {
                onAdLoaded?.Invoke(true);
                return;
            }
            var ad = new InterstitialAdObject(placement, onAdLoaded) { State = AdObjectState.Loading };
            currentInterstitialAd = ad;
            Sdk.LoadInterstitial(MAXAdID.GetAdID(placement));
            // Only a request with showLoading gets the time-out; the others wait for the network's
            // own answer, however long that takes.
            if (showLoading)
            {
                StopRoutine(coTimeoutInterstitial);
                coTimeoutInterstitial = StartRoutine(CoTimeoutInterstitial(ad));
            }
            onInterAdRequestedEvent?.Invoke(placement);
        }

        /// <summary>
        /// Gets the ad as a parameter and not from the field, so it judges the request it was
        /// started for even if a newer one has taken the slot.
        /// </summary>
        private IEnumerator CoTimeoutInterstitial(InterstitialAdObject ad)
        {
            yield return Wait.Seconds(TIMEOUT_LOADINTERAD_SEC);
            // Any state but Loading means that the network has answered. With the default 10
            // seconds, a load that ends after 4 makes the ad Ready and this does nothing. If it
            // ends after 12, the caller was told false at 10 and the callback is gone, but
            // OnInterLoaded still makes the ad Ready for the next request.
            if (ad.State != AdObjectState.Loading) yield break;
            ad.State = AdObjectState.LoadFailed;
            Take(ref ad.onAdLoaded)?.Invoke(false);
            onInterAdSelfTimeoutEvent?.Invoke(ad.AdPlacementType, SelfTimeoutText);
        }

        /// <summary>
        /// Shows the ad only if both the own state and the network say it is ready; otherwise the
        /// callback gets false at once and no load is started. When the show does begin, the
        /// callback waits for the close or for a failed display.
        /// </summary>
        public void ShowInterstitial(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdClosed)
        {
            var ad = currentInterstitialAd;
            if (ad is { State: AdObjectState.Ready } && Sdk.IsInterstitialReady(MAXAdID.GetAdID(placement)))
            {
                // Callback and slot are filled before the network is told to show, so whichever
                // network callback comes first finds them in place.
                ad.onAdClosed = onAdClosed;
                showingInterstitialAd = ad;
                Sdk.ShowInterstitial(MAXAdID.GetAdID(placement));
                ad.State = AdObjectState.Showing;
                return;
            }
            onAdClosed?.Invoke(false);
        }

        /// <summary>
        /// Finds the ad a display, click, close or revenue callback belongs to. With no ad on show
        /// it falls back to the current one, or to a new object, so the result is never null.
        /// </summary>
        private InterstitialAdObject ShowingInter() => showingInterstitialAd ?? GetCurrentInterAd(true);

        /// <summary>
        /// Applies to whatever ad holds the slot now. The state is set before the callback runs, so
        /// a callback that calls ShowInterstitial straight away passes its Ready check.
        /// </summary>
        private void OnInterLoaded(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentInterAd(true);
            ad.State = AdObjectState.Ready;
            ad.onAdLoaded?.Invoke(true);
            onInterAdLoadedEvent?.Invoke(ad.AdPlacementType, info);
        });

        private void OnInterLoadFailed(string unit, ErrorInfo error) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentInterAd(true);
            ad.State = AdObjectState.LoadFailed;
            ad.onAdLoaded?.Invoke(false);
            onInterAdLoadFailedEvent?.Invoke(ad.AdPlacementType, error);
            StopRoutine(coTimeoutInterstitial);
        });

        private void OnInterDisplayed(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = ShowingInter();
            ad.State = AdObjectState.Shown;
            onInterAdDisplayedEvent?.Invoke(ad.AdPlacementType, info);
        });

        // A failed display ends the show like a close, so nobody waits for a close that never comes.
        private void OnInterDisplayFailed(string unit, ErrorInfo error, AdInfo? info) => QueueMainThreadExecution(() =>
        {
            var ad = ShowingInter();
            ad.State = AdObjectState.ShowFailed;
            onInterAdDisplayFailedEvent?.Invoke(ad.AdPlacementType, error);
            EndInterstitialShow(ad, false);
        });

        private void OnInterClicked(string unit, AdInfo info) =>
            QueueMainThreadExecution(() => onInterAdClickedEvent?.Invoke(ShowingInter().AdPlacementType, info));

        private void OnInterHidden(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = ShowingInter();
            ad.State = AdObjectState.Closed;
            EndInterstitialShow(ad, true);
            onInterAdHiddenEvent?.Invoke(ad.AdPlacementType, info);
        });

        /// <summary>
        /// Common end of a closed and a failed show; success is what the caller's callback
        /// receives. The slot is cleared before that callback runs, and only if it still holds this
        /// ad, so a show started from inside the callback keeps its own entry.
        /// </summary>
        private void EndInterstitialShow(InterstitialAdObject ad, bool success)
        {
            if (showingInterstitialAd == ad) showingInterstitialAd = null;
            Take(ref ad.onAdClosed)?.Invoke(success);
        }

        private void OnInterRevenuePaid(string unit, AdInfo info) =>
            QueueMainThreadExecution(() => onInterAdRevenuePaidEvent?.Invoke(ShowingInter().AdPlacementType, info));

        // ---- rewarded ---------------------------------------------------------------------------------------

        public RewardAdObject GetCurrentRewardAd(bool logErrorIfNull) =>
            OrNew(ref currentRewardAd, "currentRewardAd is null.", "Creating new reward ad object", logErrorIfNull);

        /// <summary>
        /// Loads if needed, then shows. The load result goes to the lambda below; onFinish is
        /// called once the ad closes or fails to display, or directly if there is nothing to show.
        /// </summary>
        public void Reward(AdPlacement.Type placement, RewardDelegate? onFinish)
        {
            var ad = GetCurrentRewardAd(false);
            ad.onAdClosed = onFinish;
            RequestRewardAd(placement, result =>
            {
                // The network's readiness decides, not the result type: a load reported as failed
                // is still shown if an ad is ready by now. A Loading result is always passed back,
                // as another request is still under way.
                if (result.type != RewardResult.Type.Loading && Sdk.IsRewardedAdReady(MAXAdID.GetAdID(placement)))
                {
                    // Must be set before the show call, because OnRewardDisplayFailed ends the
                    // flow only for an ad in state Showing.
                    ad.State = AdObjectState.Showing;
                    Sdk.ShowRewardedAd(MAXAdID.GetAdID(placement));
                }
                else
                {
                    // The load has ended without a show, so the close callback is dropped before
                    // the caller gets the result; otherwise a later close could call it a second
                    // time.
                    ad.onAdClosed = null;
                    onFinish?.Invoke(result);
                }
            });
        }

        /// <summary>
        /// The state picks the answer: Loading is reported back without a second load, Ready counts
        /// as loaded, and any other state, including a shown, closed or failed ad, starts a new
        /// load.
        /// </summary>
        public void RequestRewardAd(AdPlacement.Type placement, RewardDelegate? onFinish)
        {
            var ad = GetCurrentRewardAd(false);
            ad.AdPlacementType = placement;
            switch (ad.State)
            {
                case AdObjectState.Loading:
                    Log.Debug($"Reward ad {placement} is still loading.");
                    onFinish?.Invoke(new RewardResult(RewardResult.Type.Loading, ""));
                    return;
                case AdObjectState.Ready:
                    onFinish?.Invoke(new RewardResult(RewardResult.Type.Loaded, ""));
                    return;
                default:
                    StartRoutine(CoRequestReward(ad, placement, onFinish));
                    return;
            }
        }

        /// <summary>How many 0.4 s polls the last rewarded load made before it ended (for checks of the time-out).</summary>
        public int LastRewardPolls { get; private set; }

        /// <summary>
        /// Two paths can end the wait, the network's callback through ad.onAdLoaded and the polling
        /// loop below. Both share the local reporter, and the first to use it sets it to null, so
        /// onFinish is called at most once.
        /// </summary>
        private IEnumerator CoRequestReward(RewardAdObject ad, AdPlacement.Type placement, RewardDelegate? onFinish)
        {
            var timeout = TIMEOUT_LOADREWARDAD;
            var unit = MAXAdID.GetAdID(placement);
            Sdk.LoadRewardedAd(unit);
            ad.State = AdObjectState.Loading;
            var reporter = onFinish;
            ad.onAdLoaded = result =>
            {
                var target = reporter;
                if (target == null) return;
                reporter = null;
                // Readiness goes before the reported result, so a failure message is passed on
                // only if the network has no ad for this unit.
                target(Sdk.IsRewardedAdReady(unit) ? new RewardResult(RewardResult.Type.Loaded, "") : result);
            };
            onRewardAdRequestedEvent?.Invoke(placement);
            // Without internet the wait is cut to 3 seconds, so the player does not sit through
            // the full limit for a load that is unlikely to arrive.
            if (AdsManager.HasNoInternet()) timeout = OfflineRewardTimeout;
            var polls = 0;
            // The limit is counted in polls. The default 12 seconds gives 12 / 0.4 = 30 polls;
            // offline, 3 / 0.4 = 7.5 lets an eighth poll start, so the wait is about 3.2 seconds.
            // An ad that is ready at once needs no poll.
            while (!Sdk.IsRewardedAdReady(unit) && polls < timeout / RewardPoll)
            {
                polls++;
                yield return Wait.RealSeconds(RewardPoll);
            }
            LastRewardPolls = polls;
            // The network's callback has already answered, or there was no callback to begin with,
            // so nothing is left to report.
            if (ad.State != AdObjectState.Loading || reporter == null) yield break;
            var target = reporter;
            reporter = null;
            // The network may say ready a frame before its loaded callback arrives: that is a load, not a time-out.
            target?.Invoke(Sdk.IsRewardedAdReady(unit)
                ? new RewardResult(RewardResult.Type.Loaded, "")
                : new RewardResult(RewardResult.Type.LoadFailed, "Self timeout"));
        }

        /// <summary>
        /// Ready is set before the callback, which for Reward goes straight on to show the ad and
        /// sets Showing; the other order would overwrite that with Ready.
        /// </summary>
        private void OnRewardLoaded(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentRewardAd(true);
            ad.State = AdObjectState.Ready;
            ad.onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.Loaded, ""));
            onRewardAdLoadedEvent?.Invoke(ad.AdPlacementType, info);
        });

        /// <summary>
        /// The error text travels in the result to the caller, unless the ad turns out to be ready
        /// or the time-out has already answered.
        /// </summary>
        private void OnRewardLoadFailed(string unit, ErrorInfo error) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentRewardAd(true);
            ad.State = AdObjectState.LoadFailed;
            ad.onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, error.Message));
            onRewardAdLoadFailedEvent?.Invoke(ad.AdPlacementType, error);
        });

        /// <summary>
        /// For rewarded ads Shown means that the reward was earned, not that the ad appeared.
        /// OnRewardHidden relies on this to tell a finished ad from one closed early, so no other
        /// handler may set it.
        /// </summary>
        private void OnRewardReceived(string unit, AdReward reward, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentRewardAd(true);
            ad.State = AdObjectState.Shown;
            onRewardAdReceivedRewardEvent?.Invoke(ad.AdPlacementType, info);
        });

        /// <summary>
        /// An ad closed while still Showing had no reward callback and ends as Canceled; one in
        /// Shown ends as Finished. The result is worked out first because the state becomes Closed
        /// further down.
        /// </summary>
        private void OnRewardHidden(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentRewardAd(true);
            var result = new RewardResult(ad.State == AdObjectState.Shown ? RewardResult.Type.Finished : RewardResult.Type.Canceled, "");
            Take(ref ad.onAdClosed)?.Invoke(result);
            ad.State = AdObjectState.Closed;
            onRewardAdHiddenEvent?.Invoke(ad.AdPlacementType, info);
        });

        // A failed display ends the rewarded flow with a failure, so the caller and the overlay are not left waiting.
        private void OnRewardDisplayFailed(string unit, ErrorInfo error, AdInfo? info) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentRewardAd(true);
            onRewardAdDisplayFailedEvent?.Invoke(ad.AdPlacementType, error);
            // The event is raised for each failure, but only an ad being shown has a flow to end;
            // in other states the callback and the state are left alone.
            if (ad.State != AdObjectState.Showing) return;
            ad.State = AdObjectState.ShowFailed;
            Take(ref ad.onAdClosed)?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, error.Message));
        });

        private void OnRewardClicked(string unit, AdInfo info) =>
            QueueMainThreadExecution(() => onRewardAdClickedEvent?.Invoke(GetCurrentRewardAd(true).AdPlacementType, info));

        private void OnRewardRevenuePaid(string unit, AdInfo info) =>
            QueueMainThreadExecution(() => onRewardAdRevenuePaidEvent?.Invoke(GetCurrentRewardAd(true).AdPlacementType, info));

        /// <summary>
        /// This wrapper loads no rewarded interstitials: this method and the next answer LoadFailed
        /// at once, so the caller can move on, and never touch the network.
        /// </summary>
        public void RequestInterstitialRewardedNoShow(AdPlacement.Type placement, RewardDelegate? onAdLoaded) =>
            onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, ""));

        public void ShowInterstitialRewarded(AdPlacement.Type placement, RewardDelegate? onAdClosed) =>
            onAdClosed?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, ""));

        // ---- banner -----------------------------------------------------------------------------------------

        public BannerAdObject GetCurrentBannerAd(bool makeNewIfNull) => makeNewIfNull
            ? OrNew(ref currentBannerAd, "currentBannerAd is null.", "New ad will be created")
            : currentBannerAd!;

        /// <summary>
        /// The default banner: at the bottom, with adaptive size.
        /// </summary>
        public void ShowBanner(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdLoaded) =>
            ShowBanner(placement, new MaxBannerTransform(AdPosition.Bottom, true), onAdLoaded);

        /// <summary>
        /// Reuses the present banner if it has the same placement, depending on its state; a
        /// different placement, no banner or a failed one leads to a new banner. The callback gets
        /// true for a banner that is on screen or brought back, and false while one is loading.
        /// </summary>
        public void ShowBanner(AdPlacement.Type placement, BannerTransform bannerTransform, AdsManager.InterstitialDelegate? onAdLoaded)
        {
            if (currentBannerAd is { } existing && existing.AdPlacementType == placement)
            {
                switch (existing.State)
                {
                    // Leaves the switch and creates the banner anew, as a retry.
                    case AdObjectState.LoadFailed:
                        break;
                    // Hidden by HideBanner but still known to the network, so it is shown again
                    // without a new load.
                    case AdObjectState.Closed:
                        onAdLoaded?.Invoke(true);
                        Sdk.ShowBanner(MAXAdID.GetAdID(placement));
                        return;
                    case AdObjectState.Loading:
                        // Still loading: say so at once rather than leave the asker waiting.
                        onAdLoaded?.Invoke(false);
                        return;
                    default:
                        // Already on screen.
                        onAdLoaded?.Invoke(true);
                        return;
                }
            }
            // A position without a case of its own goes to the bottom centre.
            var position = bannerTransform.adPosition switch
            {
                AdPosition.Top => BannerPosition.TopCenter,
                AdPosition.Bottom => BannerPosition.BottomCenter,
                AdPosition.TopLeft => BannerPosition.TopLeft,
                AdPosition.TopRight => BannerPosition.TopRight,
                AdPosition.BottomLeft => BannerPosition.BottomLeft,
                AdPosition.BottomRight => BannerPosition.BottomRight,
                AdPosition.Center => BannerPosition.Centered,
                _ => BannerPosition.BottomCenter,
            };
            // Stored before the banner is created, so that OnBannerLoaded finds this object and
            // its callback. There is no show call here: that handler makes the banner visible.
            currentBannerAd = new BannerAdObject(placement, onAdLoaded) { State = AdObjectState.Loading };
            var unit = MAXAdID.GetAdID(placement);
            Sdk.CreateBanner(unit, position);
            // A plain BannerTransform carries no size choice, so only a MaxBannerTransform with
            // Adaptive set turns this on.
            if (bannerTransform is MaxBannerTransform { Adaptive: true }) Sdk.SetBannerExtraParameter(unit, "adaptive_banner", "true");
            Sdk.SetBannerBackgroundColor(unit, new Color(0, 0, 0, 1));
            onBannerAdRequestedEvent?.Invoke(placement);
        }

        /// <summary>
        /// Closed does more than record the hiding: it stops a load that arrives later from showing
        /// the banner, and lets ShowBanner bring it back. Without a banner nothing happens.
        /// </summary>
        public void HideBanner()
        {
            if (currentBannerAd == null) return;
            Sdk.HideBanner(MAXAdID.GetAdID(currentBannerAd.AdPlacementType));
            currentBannerAd.State = AdObjectState.Closed;
        }

        /// <summary>
        /// Unlike HideBanner this forgets the banner, so the next ShowBanner creates and loads a
        /// new one.
        /// </summary>
        public void DestroyBanner()
        {
            if (currentBannerAd == null) return;
            Sdk.DestroyBanner(MAXAdID.GetAdID(currentBannerAd.AdPlacementType));
            currentBannerAd = null;
        }

        private void OnBannerLoaded(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentBannerAd(true);
            // A banner hidden while it was loading stays hidden: neither its state nor the screen
            // changes and its callback is not called, but the loaded event still goes out.
            if (ad.State != AdObjectState.Closed)
            {
                ad.State = AdObjectState.Showing;
                ad.onAdLoaded?.Invoke(true);
                Sdk.ShowBanner(unit);
            }
            onBannerAdLoadedEvent?.Invoke(ad.AdPlacementType, info);
        });

        private void OnBannerLoadFailed(string unit, ErrorInfo error) => QueueMainThreadExecution(() =>
        {
            var ad = GetCurrentBannerAd(true);
            // Failures in a row are reported once: after the first the state is LoadFailed, and
            // further ones are dropped until a load or a new request changes it.
            if (ad.State == AdObjectState.LoadFailed) return;
            ad.State = AdObjectState.LoadFailed;
            ad.onAdLoaded?.Invoke(false);
            onBannerAdLoadFailedEvent?.Invoke(ad.AdPlacementType, error);
        });

        // These four are raised on the thread that delivered them.
        private void OnBannerClicked(string unit, AdInfo info) => onBannerAdClickedEvent?.Invoke(BannerPlacement(), info);
        private void OnBannerRevenuePaid(string unit, AdInfo info) => onBannerAdRevenuePaidEvent?.Invoke(BannerPlacement(), info);
        private void OnBannerExpanded(string unit, AdInfo info) => onBannerAdExpandedEvent?.Invoke(BannerPlacement(), info);
        private void OnBannerCollapsed(string unit, AdInfo info) => onBannerAdCollapsedEvent?.Invoke(BannerPlacement(), info);

        /// <summary>
        /// Reads the field once and creates nothing, as it runs on the network's thread, where
        /// DestroyBanner may clear the field in the meantime. Without a banner the event carries
        /// the common placement.
        /// </summary>
        private AdPlacement.Type BannerPlacement() => currentBannerAd?.AdPlacementType ?? AdPlacement.Banner_Common;

        // ---- app-open ---------------------------------------------------------------------------------------

        public void RequestAppOpenAd(AdPlacement.Type placement, RewardDelegate? onAdLoaded)
        {
            currentAppOpenAdPlacement = placement;
            if (appOpenAdObject is { State: AdObjectState.Ready })
            {
                onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.Finished, ""));
                return;
            }
            appOpenAdObject = new AppOpenAdObject(placement, onAdLoaded) { State = AdObjectState.Loading };
            Sdk.LoadAppOpenAd(MAXAdID.GetAdID(placement));
            onAOAdRequestedEvent?.Invoke(placement);
        }

        /// <summary>
        /// Relies on the network's readiness and needs an object from an earlier request to carry
        /// the callback. If either is missing the callback gets false at once and no load is
        /// started.
        /// </summary>
        public void ShowAppOpenAd(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdClosed)
        {
            if (appOpenAdObject != null && Sdk.IsAppOpenAdReady(MAXAdID.GetAdID(placement)))
            {
                // From here on the show has its own reference, so a request made while the ad is
                // open can replace appOpenAdObject without losing the close callback.
                showingAppOpenAdObject = appOpenAdObject;
                showingAppOpenAdObject.onAdClosed = onAdClosed;
                Sdk.ShowAppOpenAd(MAXAdID.GetAdID(placement));
                showingAppOpenAdObject.State = AdObjectState.Showing;
                return;
            }
            onAdClosed?.Invoke(false);
        }

        private void OnAOLoaded(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            EndAppOpenLoad(AdObjectState.Ready, RewardResult.Type.Finished);
            onAOAdLoadedEvent?.Invoke(currentAppOpenAdPlacement, info);
        });

        private void OnAOLoadFailed(string unit, ErrorInfo error) => QueueMainThreadExecution(() =>
        {
            EndAppOpenLoad(AdObjectState.LoadFailed, RewardResult.Type.LoadFailed);
            onAOAdLoadFailedEvent?.Invoke(currentAppOpenAdPlacement, error);
        });

        /// <summary>
        /// Common end of a good and a failed load. A callback that arrives without a request gets a
        /// new object, so the state is still recorded; the load callback is then taken, so a
        /// repeated network callback does not call it again.
        /// </summary>
        private void EndAppOpenLoad(AdObjectState state, RewardResult.Type result)
        {
            appOpenAdObject ??= new AppOpenAdObject(currentAppOpenAdPlacement, null);
            appOpenAdObject.State = state;
            Take(ref appOpenAdObject.onAdLoaded)?.Invoke(new RewardResult(result, ""));
        }

        private void OnAODisplayed(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            if (showingAppOpenAdObject != null) showingAppOpenAdObject.State = AdObjectState.Shown;
            onAOAdDisplayEvent?.Invoke(currentAppOpenAdPlacement, info);
        });

        // A failed display closes the show with false, as a close would.
        private void OnAODisplayFailed(string unit, ErrorInfo error, AdInfo? info) => QueueMainThreadExecution(() =>
        {
            onAOAdDisplayFailedEvent?.Invoke(currentAppOpenAdPlacement, error);
            // The failure event has gone out by now; without an ad on show there is no caller to
            // answer.
            if (showingAppOpenAdObject is not { } ad) return;
            ad.State = AdObjectState.ShowFailed;
            Take(ref ad.onAdClosed)?.Invoke(false);
        });

        private void OnAOHidden(string unit, AdInfo info) => QueueMainThreadExecution(() =>
        {
            if (showingAppOpenAdObject is { } ad)
            {
                // Closed is set before the caller's callback runs, so a request made from inside
                // it no longer finds the ad Ready and starts a new load.
                ad.State = AdObjectState.Closed;
                Take(ref ad.onAdClosed)?.Invoke(true);
            }
            onAOAdHiddenEvent?.Invoke(currentAppOpenAdPlacement, info);
        });

        private void OnAOClicked(string unit, AdInfo info) =>
            QueueMainThreadExecution(() => onAOAdClickedEvent?.Invoke(currentAppOpenAdPlacement, info));

        private void OnAORevenuePaid(string unit, AdInfo info) =>
            QueueMainThreadExecution(() => onAOAdRevenuePaidEvent?.Invoke(currentAppOpenAdPlacement, info));

        protected override void OnDestroyed()
        {
            // Only the wrapper that holds the slot may clear it; a duplicate turned away in
            // OnCreate must not wipe the live instance when it is destroyed.
            if (instance == this) instance = null;
        }
    }
}
