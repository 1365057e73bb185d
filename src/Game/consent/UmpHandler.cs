using System.Collections;
using Blushbox.Engine;
using Corvane.AdsMediation.MAXWrapper;
using Corvane.Ump;
using NV.View;

/// <summary>The start-up's consent routine and the analytics of the consent form.</summary>
public static class UmpHandler
{
    public const float WaitLimit = 5f, WaitLimitWhenAllowed = 2f, WaitStep = 0.01f;

    /// <summary>
    /// Starts the ads manager (which starts the network and with it the consent form where needed) and waits, at
    /// most 5 s (2 s when ads are already allowed), for the network to finish initialising.
    /// </summary>
    public static IEnumerator CoInitUmp()
    {
        UMPManager.OnToggleLoading += LoadingRelay;
        UMPManager.OnFormShown += LogFormCall;
        UMPManager.OnFormClosed += LogConsentChoice;
        UMPManager.OnFormError += LogFormError;

        AdsManager.Instance?.Initialize();
        var canShowAds = ConsentChecker.GetCanShowAds();
        var limit = canShowAds == true ? WaitLimitWhenAllowed : WaitLimit;

        var done = false;
        if (AdsManager.Instance?.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.AppLovinMAX) is MAXAdsWrapper wrapper)
            wrapper.CheckInitialized(config =>
            {
                done = true;
                LogConsent(canShowAds);
                UMPManager.GetConsentRequirement(out var requirement, out var consent);
                Log.Debug($"Consent: status {consent}, geography {config?.ConsentFlowUserGeography.ToString() ?? "none"}, " +
                         $"requirement {requirement}, canShowAds {Text(canShowAds)}, isGDPR {Text(ConsentChecker.IsGdpr())}");
            });
        else
        {
            Log.Error("UmpHandler: the mediation wrapper is missing; the start-up goes on without waiting for it");
            yield break;
        }

        // The limit is real time: a frame is longer than a step.
        var start = Time.RealTimeExact;
        while (!done && Time.RealTimeExact - start < limit) yield return Wait.RealSeconds(WaitStep);
    }

    private static string Text(bool? value) => value switch { true => "true", false => "false", _ => "null" };

    private static void LoadingRelay(bool loading) => MainThread.Enqueue(() => Manager.LoadingAnimation(loading));

    private static void LogFormCall() => FirebaseManager.LogEvent("GDPR_call");

    private static void LogConsentChoice(UMPManager.CallbackData data) => LogConsent(ConsentChecker.GetCanShowAds());

    private static void LogConsent(bool? canShowAds) =>
        FirebaseManager.LogEvent("GDPR_consent", "consent_status", canShowAds switch { true => "yes", false => "no", _ => "null" });

    private static void LogFormError(UMPManager.CallbackData data) =>
        FirebaseManager.LogEvent("GDPR_error", "error_reason", data.FormError?.Message ?? "");
}
