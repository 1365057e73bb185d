/*
 * Builds the settings popup in code when the scene registered under the controller's name is
 * opened. Build makes the canvas, its controller and the panel, then calls Row once per setting;
 * Row makes the tappable switch and asks SwitchLook for its on and off pictures. The
 * PXToggleSetting on each switch holds the setting key and both pictures. UiArt keeps the art
 * paths in one place, and other popups' builders read it too.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Pellix.GameUI;

/// <summary>The "Setting" popup: a cream panel with the music, sound and vibration switches and a close button.</summary>
public static class SettingScene
{
    public static void Register() => Scenes.Register(SettingController.SETTING_SCENE_NAME, _ => Build());

    private static void Build()
    {
        var root = UiKit.Canvas("Setting");
        var controller = root.AddComponent<SettingController>();

        var panel = UiKit.Image(root.Transform, "Panel", UiKit.Sprite(UiArt.Panel, UiKit.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(880, 1040), new Vector2(0, 40));
        var p = panel.Transform;

        var ribbon = UiKit.Image(p, "Title", UiKit.Sprite(UiArt.Ribbon, UiKit.Rose),
            new Vector2(0.5f, 1f), new Vector2(560, 150), new Vector2(0, -10));
        UiKit.Text(ribbon.Transform, "Text", "Settings", 76, Color.White);

        var close = UiKit.Image(p, "Close", UiKit.Sprite(UiArt.CloseButton, UiKit.Rose),
            new Vector2(1f, 1f), new Vector2(140, 140), new Vector2(-30, -30));
        UiKit.Button(close, controller.OnKeyBack);

        var music = Row(p, "Music", "Music", UserSetting.Music, UiArt.MusicIcon, 210);
        Row(p, "Sound", "Sound", UserSetting.Sound, UiArt.SoundIcon, 0);
        Row(p, "Vibrate", "Vibration", UserSetting.Vibrate, UiArt.VibrateIcon, -210);
        // Only the music row's toggle gets a listener here, so that a change also reaches the
        // controller; the other two rows' return values are dropped.
        music.onToggleChange.AddListener(controller.ToggleMusic);
    }

    private static PXToggleSetting Row(Transform panel, string name, string caption, string setting, string icon, float y)
    {
        // The row sits 40 lower than the y passed in: 210, 0 and -210 become 170, -40 and -250.
        // The step of 210 against a height of 170 leaves 40 between rows.
        var row = UiKit.Rect(panel, name, new Vector2(0.5f, 0.5f), new Vector2(740, 170), new Vector2(0, y - 40));
        var badge = UiKit.Image(row, "Badge", Shapes.RoundedPanel(96, 48, UiKit.Lilac, UiKit.Outline, 6),
            new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(70, 0));
        UiKit.Image(badge.Transform, "Icon", UiKit.Sprite(icon, UiKit.Lilac), new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero);
        // The left offset of 175 set next starts the caption beyond the 140-wide badge.
        var text = UiKit.Text(row, "Caption", caption, 64, UiKit.Ink, TextAnchor.MiddleLeft);
        ((RectTransform)text.Transform).OffsetMin = new Vector2(175, 0);

        // Fully transparent: this image only gives the switch an area to tap, while the looks
        // under it give the picture.
        var hit = UiKit.Image(row, "Switch", Shapes.RoundedPanel(96, 46, UiKit.Cream.WithAlpha(0), UiKit.Outline.WithAlpha(0), 0),
            new Vector2(1, 0.5f), new Vector2(250, 130), new Vector2(-125, 0));
        var on = SwitchLook(hit.Transform, "On", UiKit.Rose, knobRight: true);
        var off = SwitchLook(hit.Transform, "Off", Color.Hex("#D8CCE0"), knobRight: false);
        UiKit.Button(hit);
        return hit.SceneObject.AddComponent<PXToggleSetting>(t =>
        {
            t.setting = setting;
            t.toggleOn = on;
            t.toggleOff = off;
        });
    }

    private static SceneObject SwitchLook(Transform parent, string name, Color track, bool knobRight)
    {
        var look = UiKit.Image(parent, name, Shapes.RoundedPanel(128, 62, track, UiKit.Outline, 6),
            new Vector2(0.5f, 0.5f), new Vector2(250, 130), Vector2.Zero);
        // The look and its knob ignore taps, so a tap anywhere on the switch lands on the
        // transparent image that carries the button.
        look.RaycastTarget = false;
        // The knob is anchored to the right edge for on and the left edge for off, 64 units inward
        // either way.
        var knob = UiKit.Image(look.Transform, "Knob", Sprite.Create(Shapes.Circle(96, Color.White, UiKit.Outline, 6)),
            new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(104, 104), new Vector2(knobRight ? -64 : 64, 0));
        knob.RaycastTarget = false;
        return look.SceneObject;
    }
}

/// <summary>Resource paths of the built UI art the screens use.</summary>
public static class UiArt
{
    public const string Panel = "UI/Panels/panel";
    public const string Ribbon = "UI/Panels/ribbon";
    public const string CloseButton = "UI/Buttons/btn_close";
    public const string MusicIcon = "UI/Icons/ic_music";
    public const string SoundIcon = "UI/Icons/ic_sound";
    public const string VibrateIcon = "UI/Icons/ic_vibrate";
}
