using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;
using Pellix.GameUI;

/// <summary>The "Setting" popup: the settings panel with the music, sound and vibration switches and a close button.</summary>
public static class SettingScene
{
    // Row centres on the panel art, measured from its top edge.
    private static readonly float[] RowTops = [220, 460, 700];
    private const float RowHeight = 190, PanelHeight = 1040;

    public static void Build()
    {
        // The window fades in and shrinks away on close. A scale animation here would blow the shrunk
        // window back up to full size for its own hide animation.
        var (controller, window) = UiKit.PopupRoot<SettingController>("Setting", SceneDefaultAnimation.AnimationType.Fade);

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.SettingsPanel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(880, PanelHeight), new Vector2(0, 40));
        var p = panel.Transform;
        UiKit.Text(UiKit.Rect(p, "Title", new Vector2(0.5f, 1f), new Vector2(600, 130), new Vector2(0, -85)),
            "Text", "Settings", 76, Color.White);

        UiKit.RoundCloseButton(p, new Vector2(-10, -10), controller.OnKeyBack);

        var music = Row(p, 0, "Music", "Music", UserSetting.Music, UiArt.MusicIcon);
        Row(p, 1, "Sound", "Sound", UserSetting.Sound, UiArt.SoundIcon);
        Row(p, 2, "Vibrate", "Vibration", UserSetting.Vibrate, UiArt.VibrationIcon);
        music.onToggleChange.AddListener(controller.ToggleMusic);
    }

    private static PXToggleSetting Row(Transform panel, int index, string name, string caption, string setting, string icon)
    {
        var y = PanelHeight / 2 - RowTops[index] - RowHeight / 2;
        var row = UiKit.Rect(panel, name, new Vector2(0.5f, 0.5f), new Vector2(700, RowHeight), new Vector2(0, y));
        UiKit.Image(row, "Icon", UiKit.Sprite(icon, Palette.Lilac), new Vector2(0, 0.5f), new Vector2(96, 96),
            new Vector2(100, 0)).RaycastTarget = false;
        var text = UiKit.Text(row, "Caption", caption, 64, Palette.Ink, TextAnchor.MiddleLeft);
        ((RectTransform)text.Transform).OffsetMin = new Vector2(215, 0);

        var on = UiKit.Image(row, "On", UiKit.Sprite(UiArt.ToggleOn, Palette.Rose), new Vector2(1, 0.5f), new Vector2(220, 120), new Vector2(-120, 0));
        var off = UiKit.Image(row, "Off", UiKit.Sprite(UiArt.ToggleOff, Palette.Lilac), new Vector2(1, 0.5f), new Vector2(220, 120), new Vector2(-120, 0));
        // The whole row is the switch: a generous touch target.
        var hit = row.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        on.RaycastTarget = off.RaycastTarget = false;
        UiKit.Button(hit);
        return row.SceneObject.AddComponent<PXToggleSetting>(t =>
        {
            t.setting = setting;
            t.toggleOn = on.SceneObject;
            t.toggleOff = off.SceneObject;
        });
    }
}
