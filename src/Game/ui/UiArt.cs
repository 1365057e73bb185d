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
    public const string PanelInner = "UI/Panels/panel_inner";
    public const string Header = "UI/Panels/header";
    public const string Cell = "UI/Panels/cell";
    public const string Dim = "UI/Panels/dim";
    public const string RoundLilacButton = "UI/Buttons/btn_round_lilac";
    public const string MintButton = "UI/Buttons/btn_mint";
    public const string GalleryIcon = "UI/Icons/ic_gallery";
    public const string CaptureIcon = "UI/Icons/ic_capture";
    public const string HeartIcon = "UI/Icons/ic_heart";
    public const string NextIcon = "UI/Icons/ic_next";
    public const string PreviousIcon = "UI/Icons/ic_previous";
}
