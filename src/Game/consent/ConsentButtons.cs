/*
 * Gives the player a way back to the consent form and gives testers a window for entering
 * test-device ids. The consent button asks UMPManager on its first frame whether privacy options
 * apply, then forwards clicks to it and reports failures through an event. The ids live in Prefs
 * as one comma-separated string, written by the window's Save button or by a remote configuration
 * value, with the later write replacing the earlier. The debug menu button opens the window by the
 * same path under which RegisterTemplate registers it.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;

namespace Corvane.Ump
{
    /// <summary>The privacy-options button: reopens the consent form; hidden where the consent rules do not apply.</summary>
    public sealed class ButtonShowConsentForm : Component
    {
        public const string NotSupportedText = "CMP Form not supported on this device. ";

        /// <summary>
        /// Read only in OnFirstFrame, like autoAddListener, so a change after that frame has no
        /// effect.
        /// </summary>
        public bool disableIfNotRequired = true;
        public bool autoAddListener = true;
        public UIEvent<string> onShowError { get; } = new();
        public UIEvent<string> OnShowError => onShowError;

        protected override void OnFirstFrame()
        {
            if (disableIfNotRequired)
            {
                UMPManager.GetConsentRequirement(out var requirement, out _);
                // Only an explicit NotRequired hides the button; any other status leaves it
                // visible. The early return also skips the click listener below.
                if (requirement == PrivacyOptionsRequirementStatus.NotRequired)
                {
                    SceneObject.SetActive(false);
                    return;
                }
            }
            // With autoAddListener off, or no Button on this same object, clicks have to be wired
            // elsewhere to LoadAndShow or Show.
            if (autoAddListener) GetComponent<Button>()?.OnClick.AddListener(LoadAndShow);
        }

        public void LoadAndShow()
        {
            // Loading is switched on before the request and off only inside the callback, after
            // error listeners have run.
            UMPManager.OnToggleLoading?.Invoke(true);
            UMPManager.ShowConsentForm(data =>
            {
                OnConsentFormShown(data);
                UMPManager.OnToggleLoading?.Invoke(false);
            });
        }

        /// <summary>
        /// Same request as LoadAndShow, but without touching the loading state.
        /// </summary>
        public void Show() => UMPManager.ShowConsentForm(OnConsentFormShown);

        public void OnConsentFormShown(UMPManager.CallbackData data)
        {
            // Success raises nothing. On failure listeners get the fixed prefix, whose trailing
            // space separates it from the manager's message.
            if (data.HasError()) onShowError.Invoke(NotSupportedText + data.Message);
        }
    }

    /// <summary>Opens the debug window for test-device ids.</summary>
    public sealed class ButtonShowDebugMenu : Component
    {
        public void ShowDebugMenu()
        {
            if (Resources.Load<Template>(UMPDebugger.TemplatePath) is { } template) template.Instantiate();
            else Log.Error($"{UMPDebugger.TemplatePath} not found in Resources");
        }
    }

    /// <summary>The window for the consent form's test-device ids (debug mode only).</summary>
    public sealed class UMPDebugger : Component
    {
        public const string TemplatePath = "UMPDeviceIdInput";
        public const string DEVICE_ID_FOR_DEBUG_PP = "DeviceIdDebug";
        public const char DEVICE_ID_SPLIT_CHAR = ',';

        public InputField? deviceIdInput;

        protected override void OnFirstFrame()
        {
            if (deviceIdInput != null) deviceIdInput.Text = GetSavedDeviceIdDebug() ?? "";
        }

        public void SetDeviceId()
        {
            // Stores the raw text, replacing earlier ids; an empty field stores an empty string
            // rather than removing the key.
            SetSavedDeviceIdDebug(deviceIdInput?.Text ?? "");
            Log.Error("UMP Debugger only support Google UMP.");
            SceneObject.Destroy(SceneObject);
        }

        /// <summary>
        /// Closes the window without saving; stored ids stay as they were.
        /// </summary>
        public void Reset() => SceneObject.Destroy(SceneObject);

        /// <summary>
        /// Null means nothing was ever stored, while an empty string means an empty value was
        /// saved.
        /// </summary>
        public static string? GetSavedDeviceIdDebug() =>
            Prefs.HasKey(DEVICE_ID_FOR_DEBUG_PP) ? Prefs.GetString(DEVICE_ID_FOR_DEBUG_PP) : null;

        public static void SetSavedDeviceIdDebug(string text) => Prefs.SetString(DEVICE_ID_FOR_DEBUG_PP, text ?? "");

        public static List<string>? GetSavedDeviceIdDebugList()
        {
            var text = GetSavedDeviceIdDebug();
            // Null for both missing and empty text, so a returned list has at least one entry.
            // Entries are not trimmed: "a, b" gives "a" and " b".
            return string.IsNullOrEmpty(text) ? null : text.Split(DEVICE_ID_SPLIT_CHAR).ToList();
        }

        /// <summary>The window's template: the saved ids, a save and a close button, over everything.</summary>
        public static void RegisterTemplate() => Templates.Register(TemplatePath, () =>
        {
            var root = UiKit.Canvas(TemplatePath, sortingOrder: 99);
            UiKit.Stretched(root.Transform, "Dim").SceneObject.AddComponent<Image>(i => i.Color = Palette.Ink with { A = 0.6f });
            var panel = UiKit.Image(root.Transform, "Panel", UiKit.Sprite(UiArt.SettingsPanel, Palette.Cream), new Vector2(0.5f, 0.5f),
                new Vector2(880, 700), Vector2.Zero);
            UiKit.Text(UiKit.Rect(panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(700, 120), new Vector2(0, -80)),
                "Text", "Test device ids", 60, Color.White);
            var field = UiKit.Rect(panel.Transform, "DeviceIdInput", new Vector2(0.5f, 0.5f), new Vector2(720, 140), new Vector2(0, 40));
            field.SceneObject.AddComponent<Image>(i => i.Color = Color.White);
            var label = UiKit.Text(field, "Text", "", 40, Palette.Ink);
            var input = field.SceneObject.AddComponent<InputField>(f => f.TextComponent = label);
            // Added before the buttons because their clicks bind to this instance's methods.
            var debugger = root.AddComponent<UMPDebugger>(d => d.deviceIdInput = input);
            var save = UiKit.Image(panel.Transform, "Save", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Rose), new Vector2(0.3f, 0),
                new Vector2(260, 130), new Vector2(0, 120));
            UiKit.Text(save.Transform, "Text", "Save", 48, Color.White);
            UiKit.Button(save, debugger.SetDeviceId);
            var close = UiKit.Image(panel.Transform, "Close", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Lilac), new Vector2(0.7f, 0),
                new Vector2(260, 130), new Vector2(0, 120));
            UiKit.Text(close.Transform, "Text", "Close", 48, Color.White);
            UiKit.Button(close, debugger.Reset);
            // Only for testers: outside debug mode the window closes itself.
            root.AddComponent<DebugSwitchActive>(s => s.mode = DebugSwitchActive.Modes.ShowOnlyInDebugMode);
            return root;
        });
    }

    /// <summary>Test-device ids from the remote configuration.</summary>
    public static class RemoteConfigDeviceId
    {
        /// <summary>
        /// Null while the remote configuration is not initialized; an empty string is the default
        /// passed for the key.
        /// </summary>
        public static string? GetRemoteDeviceIds(string key) =>
            FirebaseRemoteConfigHelper.HasInitialized(true) ? FirebaseRemoteConfigHelper.GetString(key, "") : null;

        public static void LoadRemoteDeviceIds(string key)
        {
            // Null or empty remote values leave the saved ids alone; anything longer overwrites
            // them, including ids a tester typed.
            if (GetRemoteDeviceIds(key) is { Length: > 0 } ids) UMPDebugger.SetSavedDeviceIdDebug(ids);
        }
    }
}
