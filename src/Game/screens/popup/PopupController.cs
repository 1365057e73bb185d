using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.AdsMediation;
using NV.View;

public enum PopupType { OK = 0, YES_NO = 1 }

/// <summary>What the message popup shows and whom it tells of the answer.</summary>
public sealed class PopupData
{
    public const string DefaultTitle = "NOTICE";

    public string title;
    public string text;
    public PopupType type;
    public Manager.Callback? onOk, onCancel;
    public string okText = "", cancelText = "";
    public object? obj;

    public PopupData(PopupType type, string title, string text, Manager.Callback? onOk = null, Manager.Callback? onCancel = null)
    {
        this.type = type;
        this.title = title;
        this.text = text;
        this.onOk = onOk;
        this.onCancel = onCancel;
    }

    public PopupData(PopupType type, string text, Manager.Callback? onOk = null, Manager.Callback? onCancel = null)
        : this(type, DefaultTitle, text, onOk, onCancel) { }

    public PopupData SetOkText(string label)
    {
        okText = label ?? "";
        return this;
    }

    public PopupData SetCancelText(string label)
    {
        cancelText = label ?? "";
        return this;
    }
}

/// <summary>The message popup: a title, a text and an OK button or a yes/no pair; the answer is told once it has closed.</summary>
public sealed class PopupController : Controller
{
    public const string POPUP_SCENE_NAME = "Popup";
    public const bool autoAddListenerToButtons = true;

    public Label? m_Title, m_Text;
    public Button? m_OkButton, m_YesButton, m_NoButton;
    public PopupData? m_PopupData;
    public bool m_OkTapped;
    public bool activateButtonsOnActive = true;

    public override string SceneName() => POPUP_SCENE_NAME;

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        if (data != null && data is not PopupData) Log.Error($"Popup opened with {data.GetType().Name} instead of PopupData; it is not set up");
        m_PopupData = data as PopupData;
        if (m_PopupData is { } popup)
        {
            if (activateButtonsOnActive)
            {
                var yesNo = popup.type == PopupType.YES_NO;
                m_OkButton?.SceneObject.SetActive(!yesNo);
                m_YesButton?.SceneObject.SetActive(yesNo);
                m_NoButton?.SceneObject.SetActive(yesNo);
            }
            if (m_Title != null) m_Title.Text = popup.title;
            if (m_Text != null) m_Text.Text = popup.text;
            if (!string.IsNullOrEmpty(popup.okText))
            {
                SetLabel(m_YesButton, popup.okText);
                SetLabel(m_OkButton, popup.okText);
            }
            if (!string.IsNullOrEmpty(popup.cancelText)) SetLabel(m_NoButton, popup.cancelText);
        }
        // autoAddListenerToButtons is always on.
        m_OkButton?.OnClick.AddListener(OnOkButton);
        m_YesButton?.OnClick.AddListener(OnOkButton);
        m_NoButton?.OnClick.AddListener(OnCancelButton);
    }

    private static void SetLabel(Button? button, string text)
    {
        var label = button?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }

    public void OnOkButton()
    {
        Manager.Close();
        m_OkTapped = true;
    }

    public void OnCancelButton()
    {
        Manager.Close();
        m_OkTapped = false;
    }

    public override void OnHidden()
    {
        base.OnHidden();
        if (m_OkTapped) m_PopupData?.onOk?.Invoke();
        else m_PopupData?.onCancel?.Invoke();
    }

    /// <summary>The popup waits for an answer: the back key does nothing.</summary>
    public override void OnKeyBack() { }
}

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

    protected override void OnDestroyed()
    {
        AdsManager.onAdLoadFailed -= LogError;
        AdsManager.showErrorMessage -= ShowError;
    }

    public static void LogError(string message, string placementName)
    {
        message ??= "";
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

/// <summary>Shows the common banner at the manager's default position.</summary>
public sealed class BannerWrapper : Component
{
    public void ShowBanner() => AdsManager.Instance?.ShowBanner(AdPlacement.Banner_Common, BannerTransform.defaultValue, null);
}
