using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Corvane.Utils;

/// <summary>A short on-screen message made from the "ToastMessageCanvas" template; it removes itself after a while.</summary>
public class ToastMessage : Component
{
    public const string TemplatePath = "ToastMessageCanvas";

    /// <summary>The close button; pressing it removes the toast at once.</summary>
    public Button? button;
    public Label? text;

    private string _message = "";

    /// <summary>The text the toast shows.</summary>
    public string Message
    {
        get => _message;
        private set
        {
            _message = value;
            if (text != null) text.Text = value;
        }
    }

    /// <summary>Shows <paramref name="msg"/> for <paramref name="destroyAfterSec"/> seconds, across scene loads.</summary>
    public static ToastMessage? ShowMessage(string msg, float destroyAfterSec)
    {
        var template = Templates.Find(TemplatePath);
        if (template == null)
        {
            Log.Error("[No message prefab found] " + msg);
            return null;
        }
        var toastObject = template.Instantiate();
        SceneObject.DontDestroyOnLoad(toastObject);
        var toast = toastObject.GetComponent<ToastMessage>() ?? toastObject.AddComponent<ToastMessage>();
        toast.Message = msg;
        SceneObject.Destroy(toastObject, destroyAfterSec);
        return toast;
    }

    protected override void OnCreate() => button?.OnClick.AddListener(Close);

    /// <summary>What the close button does.</summary>
    public void Close() => SceneObject.Destroy(SceneObject);
}
