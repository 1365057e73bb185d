/*
 * Decides whether the player must still be asked for ad consent, and has the ad network show its
 * form. Calls enter through UMPManager's static methods, which pass through one scene component to
 * its IUmpClient, here a MaxUmpClient. That client derives both statuses from ConsentChecker,
 * which reads the network's geography and stored answer, and sends form requests to
 * PlatformServices.Ads. Form results come back on the main thread, first through the static hooks,
 * then through the caller's callback. Attach hooks before requesting a form, as UmpHandler does;
 * an engine reset drops the hooks, the instance and the checker's network.
 */
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;

namespace Corvane.Ump
{
    public enum PrivacyOptionsRequirementStatus { Unknown = 0, NotRequired = 1, Required = 2 }

    /// <summary>
    /// MaxUmpClient also reports Obtained outside the consent region, so there it means that ads
    /// are allowed, not that the player gave an answer.
    /// </summary>
    public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

    public interface IUmpClient
    {
        void InitConsentRequest(UMPManager.OnConsentFormShown? callback);
        void LoadAndShowConsentFormIfRequired(UMPManager.OnConsentFormShown? callback);
        void GetConsentRequirement(out PrivacyOptionsRequirementStatus requirement, out ConsentStatus consent);
        void ShowConsentForm(UMPManager.OnConsentFormShown? callback);
        void LoadConsentForm(UMPManager.OnConsentFormLoaded? callback);
    }

    /// <summary>Whether the consent form is still required, showing it, and the hooks the analytics listen to.</summary>
    public sealed class UMPManager : Component
    {
        /// <summary>
        /// A null error marks success, and MaxUmpClient then passes an empty message; on failure
        /// the message repeats the error's own text.
        /// </summary>
        public readonly struct CallbackData(ErrorInfo? formError, string message)
        {
            public ErrorInfo? FormError { get; } = formError;
            public string Message { get; } = message;
            public bool HasError() => FormError != null;
        }

        public delegate void OnConsentFormShown(CallbackData data);
        public delegate void OnConsentFormLoaded(CallbackData data);

        public const string TempObjectName = "UMPManager temp";

        private static UMPManager? _instance;
        private IUmpClient? _client;

        /// <summary>
        /// These hooks are static, so listeners can attach before the component exists. Each +=
        /// adds a call, so attaching the same listener twice makes it run twice.
        /// </summary>
        public static Action? OnFormShown;
        public static OnConsentFormShown? OnFormClosed;
        public static Action<CallbackData>? OnFormError;
        public static Action<bool>? OnToggleLoading;

        /// <summary>
        /// Static fields would otherwise carry the old instance and listeners across a reset.
        /// </summary>
        static UMPManager() => EngineRuntime.OnReset(() =>
        {
            _instance = null;
            OnFormShown = null;
            OnFormClosed = null;
            OnFormError = null;
            OnToggleLoading = null;
        });

        public static UMPManager Instance
        {
            get
            {
                if (_instance.Exists()) return _instance!;
                // The getter relies on AddComponent running OnCreate before it returns, because
                // the claim there is what fills _instance.
                new SceneObject(TempObjectName).AddComponent<UMPManager>();
                return _instance!;
            }
        }

        /// <summary>
        /// Creates the client on demand, which covers a component whose OnCreate stopped at the
        /// claim or has not run yet.
        /// </summary>
        public IUmpClient Client => _client ??= new MaxUmpClient();

        protected override void OnCreate()
        {
            if (!PersistentInstance.Claim(ref _instance, this)) return;
            _client = new MaxUmpClient();
        }

        protected override void OnDestroyed()
        {
            // The check keeps a component that lost the claim from clearing the reference to the
            // one that holds it.
            if (_instance == this) _instance = null;
        }

        /// <summary>
        /// Like the other static forwards, this goes through Instance and so may create the scene
        /// object as a side effect.
        /// </summary>
        public static void InitConsentRequest(OnConsentFormShown? callback) => Instance.Client.InitConsentRequest(callback);
        public static void LoadAndShowConsentFormIfRequired(OnConsentFormShown? callback) => Instance.Client.LoadAndShowConsentFormIfRequired(callback);
        public static void ShowConsentForm(OnConsentFormShown? callback) => Instance.Client.ShowConsentForm(callback);
        public static void LoadConsentForm(OnConsentFormLoaded? callback) => Instance.Client.LoadConsentForm(callback);

        public static void GetConsentRequirement(out PrivacyOptionsRequirementStatus requirement, out ConsentStatus consent) =>
            Instance.Client.GetConsentRequirement(out requirement, out consent);

        /// <summary>
        /// True for a required form with any status but Obtained, Unknown included. An unknown
        /// requirement gives false, so no form is asked for until the geography is known.
        /// LoadAndShowConsentFormIfRequired tests the same condition and must stay in step.
        /// </summary>
        public static bool RequiredToShowForm()
        {
            GetConsentRequirement(out var requirement, out var consent);
            return requirement == PrivacyOptionsRequirementStatus.Required && consent != ConsentStatus.Obtained;
        }

        internal static void RaiseFormShown() => OnFormShown?.Invoke();
        internal static void RaiseFormClosed(CallbackData data) => OnFormClosed?.Invoke(data);
        internal static void RaiseFormError(CallbackData data) => OnFormError?.Invoke(data);
    }

    /// <summary>
    /// The consent checker of this platform: "canShowAds" (personalised ads are allowed: the player is outside the
    /// consent region or has consented) and "isGDPR" (the consent rules apply), from the network's geography and
    /// the stored answer. No value when the network cannot answer.
    /// </summary>
    public static class ConsentChecker
    {
        public static bool initialized { get; private set; }
        private static HouseAdNetwork? _network;

        static ConsentChecker() => EngineRuntime.OnReset(() =>
        {
            initialized = false;
            _network = null;
        });

        /// <summary>
        /// The flag is set last, so if fetching the network throws, the next question tries again.
        /// Once set, the same network object is kept until a reset.
        /// </summary>
        public static void Initialize()
        {
            if (initialized) return;
            _network = PlatformServices.Ads;
            initialized = true;
        }

        /// <summary>
        /// Outside the region the stored answer is not consulted; inside it, anything but a stored
        /// true gives false. For example, Gdpr with no answer yields false, and Unknown yields
        /// null.
        /// </summary>
        public static bool? GetCanShowAds() => Ask("canShowAds", n =>
            n.Geography == ConsentFlowUserGeography.Unknown ? null : n.Geography == ConsentFlowUserGeography.Other || n.StoredConsent == true);

        public static bool? IsGdpr() => Ask("isGDPR", n =>
            n.Geography == ConsentFlowUserGeography.Unknown ? null : n.Geography == ConsentFlowUserGeography.Gdpr);

        /// <summary>
        /// Both questions read the network afresh, so an answer can change once the form closes.
        /// The method text serves only the warning.
        /// </summary>
        private static bool? Ask(string method, Func<HouseAdNetwork, bool?> answer)
        {
            try
            {
                // Kept inside the try so that a failure to reach the network also ends as null
                // instead of an exception in the caller.
                Initialize();
                return answer(_network!);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Log.Warning($"Consent checker could not answer {method}");
                return null;
            }
        }
    }

    /// <summary>The consent client of the mediation network, whose form the network draws itself.</summary>
    public sealed class MaxUmpClient : IUmpClient
    {
        /// <summary>
        /// Only logs and leaves the callback uninvoked, so nothing may wait on it; UmpHandler
        /// starts the network through the ads manager.
        /// </summary>
        public void InitConsentRequest(UMPManager.OnConsentFormShown? callback) =>
            Log.Debug("MAX's UMP will be initialized in MAX ad's initialization.");

        /// <summary>
        /// Announces the form without checking whether it is required, for callers that open it on
        /// request.
        /// </summary>
        public void ShowConsentForm(UMPManager.OnConsentFormShown? callback)
        {
            UMPManager.RaiseFormShown();
            ShowForm(callback);
        }

        /// <summary>
        /// The requirement decides only whether OnFormShown is raised. The request goes to the
        /// network either way, so the callback still gets its result, and OnFormClosed can arrive
        /// without a preceding OnFormShown.
        /// </summary>
        public void LoadAndShowConsentFormIfRequired(UMPManager.OnConsentFormShown? callback)
        {
            GetConsentRequirement(out var requirement, out var consent);
            if (requirement == PrivacyOptionsRequirementStatus.Required && consent != ConsentStatus.Obtained) UMPManager.RaiseFormShown();
            ShowForm(callback);
        }

        public void LoadConsentForm(UMPManager.OnConsentFormLoaded? callback)
        {
            Log.Debug("MAX UMP does not have load consent form function, will always return success.");
            // Runs the callback at once, before this method returns.
            callback?.Invoke(new UMPManager.CallbackData(null, ""));
        }

        /// <summary>
        /// Combines two separate answers. Gdpr without stored consent gives Required and Required;
        /// Gdpr with consent gives Required and Obtained; Other gives NotRequired and Obtained;
        /// Unknown gives Unknown twice.
        /// </summary>
        public void GetConsentRequirement(out PrivacyOptionsRequirementStatus requirement, out ConsentStatus consent)
        {
            requirement = ConsentChecker.IsGdpr() switch
            {
                null => PrivacyOptionsRequirementStatus.Unknown,
                true => PrivacyOptionsRequirementStatus.Required,
                false => PrivacyOptionsRequirementStatus.NotRequired,
            };
            switch (ConsentChecker.GetCanShowAds())
            {
                case null: consent = ConsentStatus.Unknown; break;
                case true: consent = ConsentStatus.Obtained; break;
                default:
                    Log.Warning("canShowAd is false, consent status can be wrong.");
                    // A refusal and a missing answer both arrive here as false, so the status is
                    // inferred from the requirement alone.
                    consent = requirement switch
                    {
                        PrivacyOptionsRequirementStatus.Required => ConsentStatus.Required,
                        PrivacyOptionsRequirementStatus.NotRequired => ConsentStatus.NotRequired,
                        _ => ConsentStatus.Unknown,
                    };
                    break;
            }
        }

        /// <summary>
        /// Raises either OnFormError or OnFormClosed for each network answer, never both.
        /// </summary>
        private static void ShowForm(UMPManager.OnConsentFormShown? callback)
        {
            // The network answers on its own thread; the game hears of it on the main thread.
            PlatformServices.Ads.ShowConsentFlow(error => MainThread.Enqueue(() =>
            {
                UMPManager.CallbackData data;
                if (error != null)
                {
                    Log.Error($"Form error. Code: {error.Code}, message: {error.Message}");
                    data = new UMPManager.CallbackData(error, error.Message);
                    UMPManager.RaiseFormError(data);
                }
                else
                {
                    data = new UMPManager.CallbackData(null, "");
                    UMPManager.RaiseFormClosed(data);
                }
                // Runs after the hooks on both outcomes, so callers must check HasError; an
                // exception thrown by a hook would keep this from being reached.
                callback?.Invoke(data);
            }));
        }
    }
}
