/*
 * Tabs report clicks and a controller decides which one is on. A PXTabButton forwards its button's
 * click through onClick without changing its own state; PXTabButtonControl subscribes to its tabs
 * on the first frame and answers by calling ToggleActive on them.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Pellix.GameUI
{
    /// <summary>A tab: its background shows the on or off sprite and its linked content is shown with it.</summary>
    public sealed class PXTabButton : Component
    {
        private static int _nextId;

        public Sprite? tabOff;
        public Sprite? tabOn;
        public Image? bg;
        public SceneObject? tabLink;
        /// <summary>
        /// Counts up per instance, starting at 1, and is what the control compares, so ids within a
        /// set must differ.
        /// </summary>
        public int id = Interlocked.Increment(ref _nextId);
        public Action<PXTabButton>? onClick;
        public bool active;

        public bool Active => active;
        public int Id => id;

        protected override void OnFirstFrame() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

        public void OnClick() => onClick?.Invoke(this);

        public void ToggleActive(bool isOn)
        {
            tabLink?.SetActive(isOn);
            if (bg != null) bg.Sprite = isOn ? tabOn : tabOff;
            active = isOn;
        }
    }

    /// <summary>Keeps exactly one tab of a set active.</summary>
    public sealed class PXTabButtonControl : Component
    {
        public PXTabButton[] tabButtons = [];
        public int autoActiveTabIndex;

        protected override void OnFirstFrame()
        {
            for (var i = 0; i < tabButtons.Length; i++)
            {
                // An index outside the array, such as -1, starts with all tabs off.
                tabButtons[i].ToggleActive(i == autoActiveTabIndex);
                tabButtons[i].onClick += OnClick;
            }
        }

        public void OnClick(PXTabButton tabButton)
        {
            // The others go off first, so content linked to two tabs still ends up shown.
            foreach (var tab in tabButtons)
                if (tab.id != tabButton.id) tab.ToggleActive(false);
            tabButton.ToggleActive(true);
        }
    }
}
