/*
 * Mirrors a stored player setting in a switch. The first frame reads the value by its key and
 * shows it without raising the event or saving; after that, a button press goes through Toggle,
 * which does both.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Pellix.GameUI
{
    /// <summary>An on/off switch bound to one of the player's settings; the two looks show its state.</summary>
    public sealed class PXToggleSetting : Component
    {
        public SceneObject? toggleOn;
        public SceneObject? toggleOff;
        public string setting = "";
        public readonly UIEvent<bool> onToggleChange = new();

        private bool _isOn;

        public bool IsOn => _isOn;

        protected override void OnFirstFrame()
        {
            _isOn = UserSetting.GetSetting(setting);
            ToggleObject(_isOn);
            var button = GetComponent<Button>();
            if (button != null) button.OnClick.AddListener(() => Toggle(!_isOn));
            else Log.Info("No button detect");
        }

        public void Toggle(bool isOn)
        {
            _isOn = isOn;
            ToggleObject(isOn);
            // Listeners run before the value is stored, so they should use the argument instead of
            // reading UserSetting.
            onToggleChange.Invoke(isOn);
            UserSetting.SetSetting(setting, isOn);
        }

        /// <summary>
        /// Changes only the looks; _isOn and the stored setting stay as they are.
        /// </summary>
        public void ToggleObject(bool isOn)
        {
            toggleOn?.SetActive(isOn);
            toggleOff?.SetActive(!isOn);
        }
    }
}
