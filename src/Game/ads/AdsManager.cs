/*
 * Handles the game's ad requests over a set of network wrappers built by Initialize. Banner,
 * interstitial and app-open requests first ask DoNotShowAds, then start Walk, a coroutine that
 * tries the wrappers in priority order. For full-screen formats the wrapper that loaded is
 * remembered, and the matching show method uses it, so a load has to succeed before a show. Plain
 * rewarded ads go through RewardWrapper instead. Flags and last-show times belong to the manager
 * object, while events, hooks and the default gaps are static and are cleared on an engine reset.
 */
using System.Collections;
using Blushbox.Engine;
using Corvane.AdsMediation;
using AD_NETWORK = CustomMediation.AD_NETWORK;

/// <summary>
/// The one door through which the game asks for ads: it decides whether ads may show, walks the placement's ad
/// networks in priority order, keeps the pacing clocks and what is on screen, and toggles the loading overlay.
/// </summary>
public sealed class AdsManager : Component
{
    public delegate void InterstitialDelegate(bool isSuccess);
    public delegate void BoolDelegate(bool value);
    public delegate bool NoAdsDelegate();
    public delegate bool ConfigPlacementHideAds(AdPlacement.Type placement);
    public delegate List<AD_NETWORK>? ConfigPlacementAdsNetworkPriority(AdPlacement.Type placement);
    public delegate void HandleOnAdLoadFailed(string message, string placementID);
    public delegate void HandleOnShowErrorMessage(RewardResult message, string placementID);

    public const string TemplatePath = "AdsManager";
    public const string admobManagerResourcesPath = "AdmobManager";
    public const string FANManagerResourcesPath = "FacebookAudienceNetworkHelper";
    public const string PartnerManagerResourcesPath = "PartnerAdsHelper";
    public const string NotInitializedError = "AdsManager has not been initialized.";
    public const string StillLoadingText = "Previous interstitial request is still loading";
    public const string AllFailedText = "All ad networks load failed";
    /// <summary>
    /// Real seconds between checks for a wrapper's answer; an answer can wait up to this long
    /// before the walk acts on it.
    /// </summary>
    public const float BannerPoll = 0.3f, InterstitialPoll = 0.05f, AppOpenPoll = 0.05f, RewardInterPoll = 0.05f;

    public static class AdWrapperFinder
    {
        public const string ISManagerResourcesPath = "IronSourceHelper";
        public const string MAXAdHelperResourcesPath = "CorvRes/MAXAdsWrapper";
    }

    public bool initializeAutomatically = true;

    private IAdsNetworkHelper? _adMobHelper, _FANHelper, _ironSourceHelper, _MAXHelper, _partnerHelper;
    public List<IAdsNetworkHelper> defaultAdsNetworkHelpers = new();
    /// <summary>
    /// Filled by TryWrapper in step with the helper list, so its order is the order in which
    /// Initialize finds the wrappers.
    /// </summary>
    public List<AD_NETWORK> defaultAdsNetworkPriority = new();
    /// <summary>
    /// HideBanner and DestroyBanner go through this list; walks look up their helper by network in
    /// GetAdsNetworkHelper.
    /// </summary>
    public List<IAdsNetworkHelper> adsNetworkHelpers = new();
    /// <summary>
    /// Each is set when a walk for its format succeeds, and stays set after the ad is shown.
    /// </summary>
    public IAdsNetworkHelper? currentInterAdsHelper, currentRewardInterAdsHelper, currentAppOpenAdsHelper;

    public NoAdsDelegate? noAds;
    public ConfigPlacementHideAds? configPlacementHideAds;
    public ConfigPlacementAdsNetworkPriority? configPlacementAdsNetworkPriority;

    /// <summary>
    /// Covers all placements: while one interstitial loads, a request for any other is refused.
    /// </summary>
    public bool isLoadingInterstitial;
    private float _timeInGame;
    /// <summary>
    /// Far enough in the past for the first ad to pass the gap check: at clock 0 the elapsed time
    /// is already 9999.
    /// </summary>
    public float timeLastShowInterstitial = -9999;
    public float timeLastShowAppOpenAd = -9999;
    public AdPlacement.Type? currentShowingBanner;
    public BannerTransform? currentShowingBannerTransform;
    private bool showingInterstitial, showingRewardAd, showingAppOpenAd;
    private RewardWrapper? _rewardWrapper;

    private static bool initialized;
    public static AdsManager? instance;
    public static float TIME_BETWEEN_ADS = 18;
    public static float TIME_BETWEEN_APP_OPEN_ADS = 5;
    public static Action<bool>? onToggleLoading;
    public static bool loadingActive;

    public static event Action<bool>? OnInitializedEvent;
    public static event Action<AdPlacement.Type>? OnInterAdLoadedEvent;
    public static event Action<AdPlacement.Type, string>? OnInterAdLoadFailedEvent;
    public static event Action<AdPlacement.Type, bool>? OnInterAdClosedEvent;
    public static event Action<AdPlacement.Type, RewardResult>? OnRewardAdLoadedEvent;
    public static event Action<AdPlacement.Type, RewardResult>? OnRewardAdClosedEvent;
    public static event Action<AdPlacement.Type>? OnAppOpenAdOpened;
    public static event Action<AdPlacement.Type>? OnAppOpenAdClosed;
    /// <summary>
    /// C# lets only the declaring class invoke an event, so other classes in the assembly raise the
    /// reward events through these two methods.
    /// </summary>
    internal static void RaiseRewardAdClosed(AdPlacement.Type p, RewardResult r) => OnRewardAdClosedEvent?.Invoke(p, r);
    internal static void RaiseRewardAdLoaded(AdPlacement.Type p, RewardResult r) => OnRewardAdLoadedEvent?.Invoke(p, r);
    public static HandleOnAdLoadFailed? onAdLoadFailed;
    public static HandleOnShowErrorMessage? showErrorMessage;

    /// <summary>
    /// The static constructor runs once, so the reset is registered once however many managers are
    /// created.
    /// </summary>
    static AdsManager() => EngineRuntime.OnReset(ResetShared);

    private static void ResetShared()
    {
        // Statics outlive an engine run. Without this reset the next run would skip Initialize and
        // keep calling listeners from the last one.
        initialized = false;
        instance = null;
        TIME_BETWEEN_ADS = 18;
        TIME_BETWEEN_APP_OPEN_ADS = 5;
        onToggleLoading = null;
        loadingActive = false;
        OnInitializedEvent = null;
        OnInterAdLoadedEvent = null;
        OnInterAdLoadFailedEvent = null;
        OnInterAdClosedEvent = null;
        OnRewardAdLoadedEvent = null;
        OnRewardAdClosedEvent = null;
        OnAppOpenAdOpened = null;
        OnAppOpenAdClosed = null;
        onAdLoadFailed = null;
        showErrorMessage = null;
    }

    // ---- access and set-up --------------------------------------------------------------------------------

    /// <summary>The live manager, made from its template on first use.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (instance.Exists()) return instance;
            var template = Resources.Load<Template>(TemplatePath);
            if (template == null)
            {
                Log.Error($"{TemplatePath} not found in Resources");
                return null;
            }
            // The new manager stores itself in instance from OnCreate, so the field is read back
            // instead of using the returned object.
            template.Instantiate();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        // Claim gets the static field by reference; when it refuses, this manager must not go on
        // to set up wrappers.
        if (!PersistentInstance.Claim(ref instance, this)) return;
        // With the flag off, other code has to call Initialize; until then DoNotShowAds answers
        // true for every placement.
        if (initializeAutomatically) Initialize();
    }

    /// <summary>
    /// The pacing clock adds up frame time, so the gaps between ads are measured in time this
    /// component has run, not in wall-clock time.
    /// </summary>
    protected override void OnFrame() => _timeInGame += Time.DeltaTime;

    public static bool Initialized => initialized;
    public float TimeInGame => _timeInGame;
    public float TimeBetweenAppOpenAds { get => TIME_BETWEEN_APP_OPEN_ADS; set => TIME_BETWEEN_APP_OPEN_ADS = value; }
    public bool IsShowingBanner => currentShowingBanner.HasValue;
    public AdPlacement.Type? CurrentShowingBanner => currentShowingBanner;
    public BannerTransform? CurrentShowingBannerTransform => currentShowingBannerTransform;
    public bool LoadingActive => loadingActive;
    public bool ShowingInterstitial { get => showingInterstitial; set => showingInterstitial = value; }
    public bool ShowingRewardAd { get => showingRewardAd; set => showingRewardAd = value; }
    public bool ShowingAppOpenAd => showingAppOpenAd;
    public AD_NETWORK CurrentAdNetwork { get => CustomMediation.CurrentAdNetwork; set => CustomMediation.CurrentAdNetwork = value; }
    internal RewardWrapper? RewardWrapper => _rewardWrapper;

    /// <summary>Builds the registry of ad-network wrappers, once per run.</summary>
    public void Initialize()
    {
        if (initialized) return;
        // Added to any predicates already assigned, so being offline suppresses ads alongside the
        // game's own rules.
        noAds += HasNoInternet;
        defaultAdsNetworkHelpers = new List<IAdsNetworkHelper>();
        defaultAdsNetworkPriority = new List<AD_NETWORK>();
        // The order of these five calls is the default priority, with AdMob tried first and
        // AppLovin MAX last. Moving a line changes which network is asked first.
        _adMobHelper = TryWrapper(AD_NETWORK.GoogleAdmob, admobManagerResourcesPath);
        _FANHelper = TryWrapper(AD_NETWORK.FAN, FANManagerResourcesPath);
        _partnerHelper = TryWrapper(AD_NETWORK.Partner, PartnerManagerResourcesPath);
        _ironSourceHelper = TryWrapper(AD_NETWORK.IronSource, AdWrapperFinder.ISManagerResourcesPath);
        _MAXHelper = TryWrapper(AD_NETWORK.AppLovinMAX, AdWrapperFinder.MAXAdHelperResourcesPath);
        // Both names now refer to the same list, so AddNetworkHelper also extends
        // defaultAdsNetworkHelpers.
        adsNetworkHelpers = defaultAdsNetworkHelpers;
        _rewardWrapper = new RewardWrapper(this);
        // Set before the event, so a listener can request ads straight away.
        initialized = true;
        OnInitializedEvent?.Invoke(true);
    }

    private IAdsNetworkHelper? TryWrapper(AD_NETWORK network, string path)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            // A missing template only means that this network is left out, hence the debug
            // message. A template without a wrapper is logged as an error below.
            Log.Debug($"{path} not found in Resources");
            return null;
        }
        var helper = template.Instantiate().GetComponent<IAdsNetworkHelper>();
        if (helper == null)
        {
            Log.Error($"{path} has no ad network wrapper");
            return null;
        }
        // Helper and network are added together and only on success, so the default priority lists
        // no network without a wrapper.
        defaultAdsNetworkHelpers.Add(helper);
        defaultAdsNetworkPriority.Add(network);
        return helper;
    }

    public IAdsNetworkHelper? GetAdsNetworkHelper(AD_NETWORK network)
    {
        // None and networks whose template was not found give null, which Walk skips after the
        // error has been logged.
        var helper = network switch
        {
            AD_NETWORK.GoogleAdmob => _adMobHelper,
            AD_NETWORK.FAN => _FANHelper,
            AD_NETWORK.Partner => _partnerHelper,
            AD_NETWORK.IronSource => _ironSourceHelper,
            AD_NETWORK.AppLovinMAX => _MAXHelper,
            _ => null,
        };
        if (helper == null)
            Log.Error($"Reference to ads Helper of {network} is null. Check if the ad network was included in switch/case or its gameObject was instantiated correctly.");
        return helper;
    }

    public void AddNetworkHelper(AD_NETWORK network, IAdsNetworkHelper helper) => adsNetworkHelpers.Add(helper);

    /// <summary>
    /// Falls back to the default order when no config is assigned or it returns null. An empty list
    /// is not null: the walk then tries nothing and reports its initial value.
    /// </summary>
    public List<AD_NETWORK> GetAdsNetworkPriority(AdPlacement.Type placement) =>
        configPlacementAdsNetworkPriority?.Invoke(placement) ?? defaultAdsNetworkPriority;

    // ---- suppression and pacing ---------------------------------------------------------------------------

    public bool DoNotShowAds(AdPlacement.Type placement)
    {
        if (!initialized)
        {
            Log.Error(NotInitializedError);
            // Before set-up the answer is to show no ads, so callers get an ordinary refusal.
            return true;
        }
        // Calling the combined delegate would return only the last predicate's answer, so each is
        // called in turn and the first true suppresses the ad.
        if (noAds != null)
            foreach (var predicate in noAds.GetInvocationList().Cast<NoAdsDelegate>())
                if (predicate()) return true;
        return IsAdsHiddenRemoteConfig(placement);
    }

    public bool IsAdsHiddenRemoteConfig(AdPlacement.Type placement) => configPlacementHideAds?.Invoke(placement) ?? false;

    public static bool HasNoInternet() => App.InternetReachability == NetworkReachability.NotReachable;

    public bool HasEnoughTimeBetweenInterstitial(AdPlacement.Type? placement = null)
    {
        var gap = TIME_BETWEEN_ADS;
        // A placement's own gap replaces the general one only when it is above zero; a missing
        // config or record leaves TIME_BETWEEN_ADS in force.
        if (placement is { } p && RemoteConfigAdsPlacement.instance.Exists() &&
            RemoteConfigAdsPlacement.instance!.GetPlacementConfigData(p) is { timeBetweenShow: > 0 } record)
            gap = record.timeBetweenShow;
        // Last ad at 100 and clock at 125 make 25 seconds: enough for the default gap of 18, too
        // few for a placement gap of 30.
        return _timeInGame - timeLastShowInterstitial >= gap;
    }

    public bool HasEnoughTimeBetweenAppOpenAd() => _timeInGame - timeLastShowAppOpenAd >= TIME_BETWEEN_APP_OPEN_ADS;
    /// <summary>
    /// Restarts the interstitial gap from now without showing an ad.
    /// </summary>
    public void ResetTimeLastShowInterstitial() => timeLastShowInterstitial = _timeInGame;
    public float GetTimeSinceLastShowInterstitial() => _timeInGame - timeLastShowInterstitial;
    /// <summary>
    /// Without a reward wrapper the last show counts as -9999, so the result reads as a very long
    /// time ago.
    /// </summary>
    public float GetTimeSinceLastShowRewardAd() => _timeInGame - (_rewardWrapper?.TimeLastShowRewardAd ?? -9999);

    // ---- hooks --------------------------------------------------------------------------------------------

    public static void ToggleLoading(bool active)
    {
        // Stored even when no overlay hook is assigned, because ShowAppOpenAd refuses to show
        // while it is true.
        loadingActive = active;
        if (onToggleLoading != null) onToggleLoading(active);
        else Log.Warning($"Loading overlay should be toggled {active}. Assign a function to this Action or use NV library");
    }

    public static void ShowError(RewardResult result, string placementID) => showErrorMessage?.Invoke(result, placementID);
    public static void LogError(string message, string placementID) => onAdLoadFailed?.Invoke(message, placementID);

    // ---- the priority walk --------------------------------------------------------------------------------

    /// <summary>
    /// Tries the placement's networks in order until one succeeds or stops the walk; waits for each wrapper's
    /// callback by polling at <paramref name="poll"/> real seconds. Reports the last answer.
    /// </summary>
    internal IEnumerator Walk<T>(AdPlacement.Type placement, T initial, float poll,
        Action<IAdsNetworkHelper, Action<T>> attempt, Func<T, bool> success, Func<T, bool> stop,
        Action<IAdsNetworkHelper, T>? onSuccess, Action<T> report)
    {
        // Reported unchanged when no network could be tried, so callers must pass a value that
        // means failure.
        var result = initial;
        // The walk can wait for many frames between networks; the copy keeps it valid if the
        // priority list changes meanwhile.
        foreach (var network in GetAdsNetworkPriority(placement).ToArray())
        {
            var helper = GetAdsNetworkHelper(network);
            if (helper == null) continue;
            // Declared inside the loop so that each attempt's callback captures its own pair. A
            // late answer from an earlier network cannot finish a later attempt.
            var done = false;
            T answer = initial;
            // The wrapper may answer before this call returns; the loop below then does not wait
            // at all.
            attempt(helper, r =>
            {
                // Only the first answer counts; a wrapper calling back again changes nothing.
                if (done) return;
                answer = r;
                done = true;
            });
            while (!done) yield return Wait.RealSeconds(poll);
            result = answer;
            if (success(answer))
            {
                // Runs before report, so the loaded helper is already remembered when the caller's
                // callback shows the ad.
                onSuccess?.Invoke(helper, answer);
                break;
            }
            // Lets some failures end the walk: a Canceled rewarded interstitial is not offered
            // again by the next network.
            if (stop(answer)) break;
        }
        // If the first network fails and the second succeeds, the second answer is reported and a
        // third is not asked.
        report(result);
    }

    // ---- banners ------------------------------------------------------------------------------------------

    public void ShowBanner(AdPlacement.Type placement, BoolDelegate? onAdLoaded) =>
        ShowBanner(placement, BannerTransform.defaultValue, onAdLoaded);

    public void ShowBanner(AdPlacement.Type placement, BannerTransform? bannerTransform, BoolDelegate? onAdLoaded)
    {
        // The banner already on screen wins; this request is dropped and onAdLoaded is not called.
        if (currentShowingBanner.HasValue)
        {
            Log.Debug("AdsManager: A banner is already being shown");
            return;
        }
        if (DoNotShowAds(placement))
        {
            onAdLoaded?.Invoke(false);
            return;
        }
        var transform = bannerTransform ?? BannerTransform.defaultValue;
        StartRoutine(Walk(placement, false, BannerPoll,
            (helper, done) => helper.ShowBanner(placement, transform, ok =>
            {
                // Runs once per network tried, so a caller can get false from the first network
                // and then true from the second.
                onAdLoaded?.Invoke(ok);
                if (!ok)
                {
                    currentShowingBanner = null;
                    currentShowingBannerTransform = null;
                }
                done(ok);
            }),
            ok => ok, _ => false,
            (_, _) =>
            {
                // Recorded only on success. The final report is empty because the caller has
                // already heard each answer.
                currentShowingBanner = placement;
                currentShowingBannerTransform = transform;
            },
            _ => { }));
    }

    public void HideBanner()
    {
        if (!initialized) return;
        // The manager does not record which wrapper owns the banner, so all of them are told. The
        // copy allows the list to change during the calls.
        foreach (var helper in adsNetworkHelpers.ToArray()) helper.HideBanner();
        // Clearing this lets ShowBanner accept a new request.
        currentShowingBanner = null;
        currentShowingBannerTransform = null;
    }

    public void DestroyBanner()
    {
        if (!initialized) return;
        foreach (var helper in adsNetworkHelpers.ToArray()) helper.DestroyBanner();
        // As in HideBanner, the record is cleared so that another banner can be requested.
        currentShowingBanner = null;
        currentShowingBannerTransform = null;
    }

    // ---- interstitials ------------------------------------------------------------------------------------

    public void RequestInterstitialNoShow(AdPlacement.Type placement, InterstitialDelegate? onAdLoaded, bool showLoading)
    {
        if (DoNotShowAds(placement))
        {
            onAdLoaded?.Invoke(false);
            return;
        }
        // A second load is refused at once and reported both to the caller and through the failure
        // event.
        if (isLoadingInterstitial)
        {
            Log.Warning(StillLoadingText);
            onAdLoaded?.Invoke(false);
            OnInterAdLoadFailedEvent?.Invoke(placement, StillLoadingText);
            return;
        }
        if (showLoading) ToggleLoading(true);
        // Set before the coroutine starts, so a request arriving during the walk finds it.
        isLoadingInterstitial = true;
        StartRoutine(Walk(placement, false, InterstitialPoll,
            (helper, done) => helper.RequestInterstitialNoShow(placement, ok => done(ok), showLoading),
            ok => ok, _ => false,
            (helper, _) => currentInterAdsHelper = helper,
            ok =>
            {
                // The loading flag is still true while the callbacks run, so a listener cannot
                // start another interstitial load from inside them.
                onAdLoaded?.Invoke(ok);
                if (ok) OnInterAdLoadedEvent?.Invoke(placement);
                else OnInterAdLoadFailedEvent?.Invoke(placement, AllFailedText);
                isLoadingInterstitial = false;
                if (showLoading) ToggleLoading(false);
            }));
    }

    public void ShowInterstitial(AdPlacement.Type placement, InterstitialDelegate? onAdClosed)
    {
        // Asked again at show time, because the connection or the config may have changed since
        // the load.
        if (DoNotShowAds(placement))
        {
            onAdClosed?.Invoke(false);
            return;
        }
        // Null until some interstitial walk has succeeded, so a show without an earlier load ends
        // here with false.
        if (currentInterAdsHelper == null)
        {
            Log.Error("currentAdsHelper is null due to all ads failed to load");
            onAdClosed?.Invoke(false);
            return;
        }
        // Set before the call, since a wrapper may close the ad at once; set afterwards, it would
        // overwrite the cleared value.
        showingInterstitial = true;
        currentInterAdsHelper.ShowInterstitial(placement, ok =>
        {
            // Clears the flag on whichever manager is live when the ad closes, and skips it when
            // there is none.
            if (instance.Exists()) instance!.showingInterstitial = false;
            onAdClosed?.Invoke(ok);
            OnInterAdClosedEvent?.Invoke(placement, ok);
        });
        // The gap counts from the moment of showing, not from the close, and whatever the wrapper
        // later reports.
        timeLastShowInterstitial = _timeInGame;
    }

    /// <summary>What screens call: paced, loaded (with the overlay when asked), shown, and the next one preloaded.</summary>
    public void RequestAndShowInterstitial(AdPlacement.Type placement, AdRequestOption option)
    {
        // Pacing is checked here only; ShowInterstitial called directly does not look at the gap.
        if (!HasEnoughTimeBetweenInterstitial(placement))
        {
            option.onAdLoaded?.Invoke(false);
            option.onAdClosed?.Invoke(false);
            return;
        }
        RequestInterstitialNoShow(placement, loaded =>
        {
            option.onAdLoaded?.Invoke(loaded);
            if (!loaded)
            {
                // No ad will be shown, so the close callback runs as well and a caller waiting on
                // it can go on.
                option.onAdClosed?.Invoke(false);
                return;
            }
            ShowInterstitial(placement, shown =>
            {
                option.onAdClosed?.Invoke(shown);
                // Preloads the next ad without overlay or callback, and only after a successful
                // show.
                if (shown) RequestInterstitialNoShow(placement, null, false);
            });
        }, option.showLoading);
    }

    // ---- app-open ads -------------------------------------------------------------------------------------

    public void RequestAppOpenAd(AdPlacement.Type placement, InterstitialDelegate? onAdLoaded, bool showLoading)
    {
        if (DoNotShowAds(placement))
        {
            onAdLoaded?.Invoke(false);
            return;
        }
        // Only logged; the request still goes ahead.
        if (showingAppOpenAd) Log.Debug("An App Open Ad is showing, request an ad now could cause error.");
        if (showLoading) ToggleLoading(true);
        StartRoutine(Walk(placement, new RewardResult(RewardResult.Type.LoadFailed), AppOpenPoll,
            (helper, done) => helper.RequestAppOpenAd(placement, r => done(r)),
            r => r.type == RewardResult.Type.Finished, _ => false,
            (helper, _) => currentAppOpenAdsHelper = helper,
            r =>
            {
                onAdLoaded?.Invoke(r.type == RewardResult.Type.Finished);
                if (showLoading) ToggleLoading(false);
            }));
    }

    public void ShowAppOpenAd(AdPlacement.Type placement, InterstitialDelegate? onAdClosed)
    {
        // Every condition must hold: an app-open ad is refused while another tracked full-screen
        // ad or the loading overlay is up, or within its own gap.
        var allowed = !DoNotShowAds(placement) && HasEnoughTimeBetweenAppOpenAd() &&
                      !showingAppOpenAd && !showingRewardAd && !showingInterstitial && !loadingActive;
        if (allowed && currentAppOpenAdsHelper != null)
        {
            // Raised before the wrapper is called, as its callback lowers it and may run
            // immediately.
            showingAppOpenAd = true;
            OnAppOpenAdOpened?.Invoke(placement);
            currentAppOpenAdsHelper.ShowAppOpenAd(placement, ok =>
            {
                showingAppOpenAd = false;
                onAdClosed?.Invoke(ok);
                OnAppOpenAdClosed?.Invoke(placement);
            });
            timeLastShowAppOpenAd = _timeInGame;
            return;
        }
        // Logged only when the ad was allowed but none had been loaded; refusals by pacing or an
        // overlapping ad are not reported as errors here.
        if (allowed) Log.Error("Show Open Ad failed. No Admob Helper.");
        onAdClosed?.Invoke(false);
        // Also raised on a refusal, where OnAppOpenAdOpened was not, so listeners cannot count on
        // the two coming in pairs.
        OnAppOpenAdClosed?.Invoke(placement);
    }

    // ---- rewarded ads -------------------------------------------------------------------------------------

    public static void Reward(AdPlacement.Type placement, RewardDelegate? onFinish)
    {
        // Turned on before Instance is read, because that read may first have to build the manager
        // from its template.
        ToggleLoading(true);
        // A manager can exist without a reward wrapper when Initialize has not run; both cases
        // take the same failure path.
        if (Instance is not { } manager || manager._rewardWrapper == null)
        {
            Log.Error(NotInitializedError);
            ToggleLoading(false);
            onFinish?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, NotInitializedError));
            return;
        }
        manager._rewardWrapper.Reward(placement, onFinish);
    }

    /// <summary>
    /// Reduces the result to a flag: only Finished counts as true, so Canceled, Loaded and
    /// LoadFailed all give false.
    /// </summary>
    public static void Reward(BoolDelegate? onFinish, AdPlacement.Type placement) =>
        Reward(placement, result => onFinish?.Invoke(result.type == RewardResult.Type.Finished));

    public void RequestRewardAd(AdPlacement.Type placement, RewardDelegate? onFinish, bool showLoading)
    {
        if (_rewardWrapper == null)
        {
            Log.Error(NotInitializedError);
            onFinish?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, NotInitializedError));
            return;
        }
        _rewardWrapper.RequestRewardAd(placement, onFinish, showLoading);
    }

    public void RequestInterstitialRewardedNoShow(AdPlacement.Type placement, RewardDelegate? onAdLoaded, bool showLoading)
    {
        // Only the placement config can suppress this request; the noAds predicates are not asked,
        // unlike for ordinary interstitials.
        if (IsAdsHiddenRemoteConfig(placement))
        {
            onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, "This Ads has been disabled"));
            return;
        }
        if (showLoading) ToggleLoading(true);
        StartRoutine(Walk(placement, new RewardResult(RewardResult.Type.LoadFailed), RewardInterPoll,
            (helper, done) => helper.RequestInterstitialRewardedNoShow(placement, r => done(r)),
            r => r.type == RewardResult.Type.Finished, r => r.type == RewardResult.Type.Canceled,
            (helper, _) => currentRewardInterAdsHelper = helper,
            r =>
            {
                // The overlay goes off before the callback, so it no longer covers the screen if
                // the caller shows the ad at once.
                if (showLoading) ToggleLoading(false);
                onAdLoaded?.Invoke(r);
            }));
    }

    public void ShowInterstitialRewarded(AdPlacement.Type placement, RewardDelegate? onAdClosed)
    {
        if (currentRewardInterAdsHelper != null)
        {
            // The callback is handed to the wrapper unchanged, so the result reaches the caller
            // directly.
            currentRewardInterAdsHelper.ShowInterstitialRewarded(placement, onAdClosed);
            return;
        }
        Log.Error("currentRewardInterAdsHelper is null due to all ads failed to load");
        onAdClosed?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, ""));
    }

    protected override void OnDestroyed()
    {
        // Only the registered manager clears the field; destroying a rejected duplicate must not
        // drop the live one.
        if (instance == this) instance = null;
    }
}
