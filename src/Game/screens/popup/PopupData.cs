/*
 * Carries a popup's content and callbacks from the caller to PopupController. The constructors set
 * the type, texts and callbacks; SetOkText and SetCancelText then change the button labels and
 * return the same object, so calls can be chained.
 */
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
        // Null becomes empty, which the controller takes as "keep the button's own label".
        okText = label ?? "";
        return this;
    }

    public PopupData SetCancelText(string label)
    {
        cancelText = label ?? "";
        return this;
    }
}
