/*
 * Shows a message popup and reports the answer through the callbacks held in its PopupData.
 * OnActive takes the data, picks the buttons, fills the labels and attaches the click handlers. A
 * tap asks Manager to close the popup and records the choice in m_OkTapped, which OnHidden reads
 * to pick the callback.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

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
        // Null or data of another type leaves this null: labels and buttons stay as built, and
        // OnHidden has no callback to run.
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
                // Yes and OK share okText, since only one of them is shown for a given type. An
                // empty text keeps the label the button already has.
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
        // The button may have just been switched off above, so inactive children are searched too.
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
        // The flag starts false, so hiding without a tap on OK or Yes counts as a cancel.
        if (m_OkTapped) m_PopupData?.onOk?.Invoke();
        else m_PopupData?.onCancel?.Invoke();
    }

    /// <summary>The popup waits for an answer: the back key does nothing.</summary>
    public override void OnKeyBack() { }
}
