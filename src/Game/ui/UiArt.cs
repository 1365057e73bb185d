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
    public const string LockIcon = "UI/Icons/ic_lock";
    public const string AdIcon = "UI/Icons/ic_ad";
    public const string MintButton = "UI/Buttons/btn_mint";
    public const string Header = "UI/Panels/header";
    public const string Cell = "UI/Panels/cell";
    public const string DailyCell = "Daily/cell";
    public const string DailyCellReady = "Daily/cell_ready";
    public const string DailyCellLock = "Daily/cell_lock";
    public const string DailyOwnStamp = "Daily/own_stamp";
    public const string DailyGift = "Daily/gift";
    public const string SpinWheel = "Spin/wheel";
    public const string SpinFrame = "Spin/frame";
    public const string SpinPointer = "Spin/pointer";
    public const string SpinHub = "Spin/hub";
}
