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

    // Showroom
    public const string ScreenBackground = "Screens/background";
    public const string RoundLilacButton = "UI/Buttons/btn_round_lilac";
    public const string RoundMintButton = "UI/Buttons/btn_round_mint";
    public const string Header = "UI/Panels/header";
    public const string Badge = "UI/Icons/badge";
    public const string PlayIcon = "UI/Icons/ic_play";
    public const string PreviousIcon = "UI/Icons/ic_previous";
    public const string NextIcon = "UI/Icons/ic_next";
    public const string SettingsIcon = "UI/Icons/ic_settings";
    public const string GalleryIcon = "UI/Icons/ic_gallery";
    public const string DailyIcon = "UI/Icons/ic_daily";
    public const string HeartIcon = "UI/Icons/ic_heart";
    public const string StarIcon = "UI/Icons/ic_star";
    public const string Sparkle = "UI/Effects/sparkle";
    public const string Glow = "UI/Progress/node_highlight";
    /// <summary>The soft white round stamp, here the light spot the dolls stand on.</summary>
    public const string SoftSpot = "Makeup/brush_stamp";
}
