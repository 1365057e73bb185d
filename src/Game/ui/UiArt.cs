/// <summary>Resource paths of the built UI art the screens use.</summary>
public static class UiArt
{
    public const string Panel = "UI/Panels/panel";
    public const string SettingsPanel = "UI/Settings/panel";
    public const string ToggleOn = "UI/Settings/toggle_on";
    public const string ToggleOff = "UI/Settings/toggle_off";
    public const string RoseButton = "UI/Buttons/btn_rose";
    public const string LilacButton = "UI/Buttons/btn_lilac";
    public const string RoundRoseButton = "UI/Buttons/btn_round_rose";
    public const string CloseIcon = "UI/Icons/ic_close";
    public const string MusicIcon = "UI/Icons/ic_music";
    public const string SoundIcon = "UI/Icons/ic_sound";
    public const string VibrationIcon = "UI/Icons/ic_vibration";
}
