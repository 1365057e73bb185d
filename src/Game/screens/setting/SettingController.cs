using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using NV.View;

/// <summary>The settings popup: music, sound and vibration switches and a close button.</summary>
public sealed class SettingController : Controller
{
    public const string SETTING_SCENE_NAME = "Setting";
    public const float CloseDuration = 0.4f;

    private bool _closing;

    public override string SceneName() => SETTING_SCENE_NAME;

    /// <summary>Back key and close button: the panel shrinks away, then the popup closes.</summary>
    public override void OnKeyBack()
    {
        // A second tap during the shrink would close the screen below as well.
        if (_closing) return;
        _closing = true;
        var root = Animation != null ? Animation.Transform : Transform;
        root.TweenScale(0f, CloseDuration)
            .SetEase(Ease.InBack)
            .SetOwner(this)
            .OnComplete(Manager.Close);
    }

    public void ToggleMusic(bool isOn) => AudioManager.Instance.pauseBgm = !isOn;
}
