/*
 * Load failures go only to analytics and show failures only to a popup, through static handlers
 * attached to AdsManager from this component's first frame until it is destroyed.
 */
using Blushbox.Engine;
using NV.View;

/// <summary>Turns the ads manager's failure reports into analytics events and a message for the player.</summary>
public sealed class HandleAdsManagerMessage : Component
{
    public const string fbParamMessage = "message";
    public const int MaxMessageLength = 40;
    public const string ShowErrorFormat = "There was a problem displaying this ads. {0}. Please try again later.";

    protected override void OnFirstFrame()
    {
        AdsManager.onAdLoadFailed += LogError;
        AdsManager.showErrorMessage += ShowError;
        if (!AdsManager.Initialized) AdsManager.OnInitializedEvent += _ => { };
    }

    /// <summary>
    /// The AdsManager events are static and outlive this component, so a handler left attached
    /// would run again for each later subscription. Removing one that was never added does nothing.
    /// </summary>
    protected override void OnDestroyed()
    {
        AdsManager.onAdLoadFailed -= LogError;
        AdsManager.showErrorMessage -= ShowError;
    }

    public static void LogError(string message, string placementName)
    {
        message ??= "";
        // Exactly 40 characters pass unchanged; 41 lose the last one and log a warning.
        if (message.Length > MaxMessageLength)
        {
            message = message[..MaxMessageLength];
            Log.Warning("Error message is longer than 40 characters. Excess characters will be trimmed");
        }
        FirebaseManager.LogEvent("AdsError_" + placementName, fbParamMessage, message);
    }

    public static void ShowError(RewardResult msg, string placementName) =>
        Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.OK, string.Format(ShowErrorFormat, msg.message)));
}
