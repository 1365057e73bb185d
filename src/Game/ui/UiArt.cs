/// <summary>Resource paths of the built UI art the screens use.</summary>
public static class UiArt
{
    /// <summary>
    /// The value is a Resources path without a file extension, and the compiler can't check it
    /// against the art. When UiKit.Sprite finds no sprite at a path, it logs one warning for that
    /// path until the engine resets and returns a rounded placeholder in the caller's fallback
    /// colour, so a mistyped path shows up as a plain shape and not as an exception.
    /// </summary>
    public const string Panel = "UI/Panels/panel";
    public const string SettingsPanel = "UI/Settings/panel";
    public const string ToggleOn = "UI/Settings/toggle_on";
    public const string ToggleOff = "UI/Settings/toggle_off";
    public const string RoseButton = "UI/Buttons/btn_rose";
    public const string LilacButton = "UI/Buttons/btn_lilac";
    /// <summary>
    /// UiKit.RoundCloseButton lays this out at 150 × 160 and sets CloseIcon over it as a separate
    /// image, so the disc art should not carry a cross of its own.
    /// </summary>
    public const string RoundRoseButton = "UI/Buttons/btn_round_rose";
    public const string CloseIcon = "UI/Icons/ic_close";
    public const string MusicIcon = "UI/Icons/ic_music";
    public const string SoundIcon = "UI/Icons/ic_sound";
    public const string VibrationIcon = "UI/Icons/ic_vibration";

    // The makeover room.
    public const string Cell = "UI/Panels/cell";
    public const string CellSelected = "UI/Panels/cell_selected";
    public const string EmptyThumbnail = "UI/Cells/empty_thumbnail";
    public const string Toast = "UI/Panels/toast";
    public const string InnerPanel = "UI/Panels/panel_inner";
    public const string LockIcon = "UI/Icons/ic_lock";
    public const string AdIcon = "UI/Icons/ic_ad";
    public const string NextIcon = "UI/Icons/ic_next";
    public const string PreviousIcon = "UI/Icons/ic_previous";
    public const string BackIcon = "UI/Icons/ic_back";
    public const string SettingsIcon = "UI/Icons/ic_settings";
    public const string TickIcon = "UI/Icons/ic_tick";
    public const string RoundLilacButton = "UI/Buttons/btn_round_lilac";
    public const string RoundMintButton = "UI/Buttons/btn_round_mint";
    public const string MintButton = "UI/Buttons/btn_mint";
    public const string ProgressTrack = "UI/Progress/bar_bg";
    public const string ProgressFill = "UI/Progress/bar_fill";
    public const string ProgressNode = "UI/Progress/node";
    /// <summary>
    /// Glow holds the same path, so replacing this image or moving it affects the users of both
    /// constants.
    /// </summary>
    public const string ProgressNodeHighlight = "UI/Progress/node_highlight";
    public const string StepDone = "UI/Progress/step_done";
    public const string StepInactive = "UI/Progress/step_inactive";
    public const string StepClean = "UI/Progress/step_clean";
    public const string StepMakeup = "UI/Progress/step_makeup";
    public const string StepDress = "UI/Progress/step_dress";
    public const string Sparkle = "UI/Effects/sparkle";
    /// <summary>
    /// A composite format, not a path that loads as it stands: string.Format pads the number to two
    /// digits, so 3 gives "UI/Effects/confetti_03" and 12 gives "UI/Effects/confetti_12".
    /// </summary>
    public const string ConfettiFormat = "UI/Effects/confetti_{0:00}";
    public const int ConfettiCount = 6;

    // The daily reward and the lucky spin.
    public const string Header = "UI/Panels/header";
    public const string DailyCell = "Daily/cell";
    public const string DailyCellReady = "Daily/cell_ready";
    public const string DailyCellLock = "Daily/cell_lock";
    public const string DailyOwnStamp = "Daily/own_stamp";
    public const string DailyGift = "Daily/gift";
    public const string SpinWheel = "Spin/wheel";
    public const string SpinFrame = "Spin/frame";
    public const string SpinPointer = "Spin/pointer";
    public const string SpinHub = "Spin/hub";

    // The gallery and the finale.
    public const string Dim = "UI/Panels/dim";
    public const string GalleryIcon = "UI/Icons/ic_gallery";
    public const string CaptureIcon = "UI/Icons/ic_capture";
    public const string HeartIcon = "UI/Icons/ic_heart";

    // The start-up: the splash, covers, overlay and gates.
    public const string LoadingCoverPrefix = "Loading/cover_0";
    /// <summary>
    /// The highest number meant for LoadingCover, which doesn't check its argument. The prefix
    /// already ends in 0 and the number is appended unpadded: 3 gives "Loading/cover_03", but 10
    /// would give "Loading/cover_010", so two-digit names hold only up to 9.
    /// </summary>
    public const int LoadingCoverCount = 3;
    public const string LoadingBarBackground = "Loading/bar_bg";
    public const string LoadingBarFill = "Loading/bar_fill";
    public const string LoadingSpinner = "Loading/spinner";
    /// <summary>
    /// ScreenBackground, among the showroom paths, repeats this value; if the picture moves, change
    /// both or one of them will point at the old place.
    /// </summary>
    public const string ScreensBackground = "Screens/background";
    public const string PolicyPicture = "Screens/policy";
    public const string NoInternetPicture = "Screens/no_internet";

    /// <summary>The transition cover number <paramref name="n"/> (1 to <see cref="LoadingCoverCount"/>).</summary>
    public static string LoadingCover(int n) => LoadingCoverPrefix + n;

    // Showroom
    public const string ScreenBackground = "Screens/background";
    public const string Badge = "UI/Icons/badge";
    public const string PlayIcon = "UI/Icons/ic_play";
    public const string DailyIcon = "UI/Icons/ic_daily";
    public const string StarIcon = "UI/Icons/ic_star";
    /// <summary>
    /// Shares its picture with ProgressNodeHighlight; to restyle only one of them, give it a path
    /// of its own first.
    /// </summary>
    public const string Glow = "UI/Progress/node_highlight";
    /// <summary>The soft white round stamp, here the light spot the dolls stand on.</summary>
    public const string SoftSpot = "Makeup/brush_stamp";
}
