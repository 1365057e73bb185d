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

    public const string LoadingCoverPrefix = "Loading/cover_0";
    public const int LoadingCoverCount = 3;
    public const string LoadingBarBackground = "Loading/bar_bg";
    public const string LoadingBarFill = "Loading/bar_fill";
    public const string LoadingSpinner = "Loading/spinner";
    public const string ScreensBackground = "Screens/background";
    public const string PolicyPicture = "Screens/policy";
    public const string NoInternetPicture = "Screens/no_internet";
    public const string Header = "UI/Panels/header";
    public const string Dim = "UI/Panels/dim";
    public const string Toast = "UI/Panels/toast";

    /// <summary>The transition cover number <paramref name="n"/> (1 to <see cref="LoadingCoverCount"/>).</summary>
    public static string LoadingCover(int n) => LoadingCoverPrefix + n;
}
