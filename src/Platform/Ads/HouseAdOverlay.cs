/*
 * Builds and drives the overlays above the game's screens, all from scene objects made in code.
 * The runner creates the overlay, then each frame ticks the network and passes the elapsed
 * unscaled time to the overlay, which moves only the full-screen ad forward. Callers hand in
 * callbacks when they show something; button presses and the frame update invoke them. Whether an
 * ad, form or debugger is open is read from live state: the open-ad field, the banner dictionary,
 * or the children of a canvas. That is why views are destroyed immediately rather than at the end
 * of a frame.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Blushbox.Platform.Ads;

/// <summary>The network's persistent object: it pumps the network once a frame and carries the overlays.</summary>
public sealed class HouseAdsRunner : Component
{
    /// <summary>
    /// May be null: the frame loop then skips the tick, the overlay uses the default theme and the
    /// debugger text stays as it is.
    /// </summary>
    internal HouseAdNetwork? Network;
    public HouseAdOverlay? Overlay { get; private set; }

    /// <summary>
    /// The overlay parents its canvases to this component's transform, so it is built here and is
    /// null before this call.
    /// </summary>
    protected override void OnCreate() => Overlay = new HouseAdOverlay(this);

    protected override void OnFrame()
    {
        // The network goes first, so an ad it opens during the tick already receives this frame's
        // delta.
        Network?.Tick();
        // Unscaled time keeps close delays and reward countdowns running while the game's time
        // scale is zero.
        Overlay?.Update(Time.UnscaledDeltaTime);
    }
}

/// <summary>
/// What the network draws above every screen: banners, full-screen ads, the consent form and the debugger, each on
/// its own canvas so a form always sits above an ad.
/// </summary>
public sealed class HouseAdOverlay
{
    /// <summary>
    /// Canvas sorting orders; the higher one is drawn on top. Keep them ascending so the consent
    /// form covers ads and the debugger covers everything here.
    /// </summary>
    public const int BannerOrder = 500, FullscreenOrder = 510, ConsentOrder = 520, DebuggerOrder = 530;
    /// <summary>
    /// The portrait layout size that the sizes and offsets below are written for; each canvas
    /// scales from it.
    /// </summary>
    private static readonly Vector2 Reference = new(1080, 1920);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly HouseAdsRunner _runner;
    private readonly Transform _banners, _fullscreen, _consent, _debugger;
    /// <summary>
    /// Keyed by ad unit, compared case-sensitively. An entry exists exactly while that unit's
    /// banner is shown, as ShowBanner and RemoveBanner change both together.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _bannerViews = new(StringComparer.Ordinal);
    /// <summary>
    /// The one full-screen ad on screen, or null. Update and CloseFullscreen act only through this
    /// field.
    /// </summary>
    private Fullscreen? _open;
    /// <summary>
    /// Set only while the debugger is open, so RefreshDebugger can tell whether there is a label to
    /// write to.
    /// </summary>
    private Label? _debuggerText;
    /// <summary>
    /// Created on first use and then shared by all views, so destroying a view must not destroy
    /// these.
    /// </summary>
    private Sprite? _panel, _circle;

    internal HouseAdOverlay(HouseAdsRunner runner)
    {
        _runner = runner;
        _banners = Canvas("Banners", BannerOrder);
        _fullscreen = Canvas("Fullscreen", FullscreenOrder);
        _consent = Canvas("Consent", ConsentOrder);
        _debugger = Canvas("Debugger", DebuggerOrder);
    }

    /// <summary>
    /// Looked up at each use, so a theme change affects views built afterwards; those already on
    /// screen keep their colours.
    /// </summary>
    private HouseAdTheme Theme => _runner.Network?.Theme ?? HouseAdTheme.Default;

    public bool FullscreenOpen => _open != null;
    public bool ConsentFormOpen => _consent.Children.Count > 0;
    public bool DebuggerOpen => _debugger.Children.Count > 0;
    public bool BannerShown(string unit) => _bannerViews.ContainsKey(unit);

    /// <summary>The objects on screen now, for tests and tools that press the buttons.</summary>
    public SceneObject? FullscreenView => _open?.Root;
    public SceneObject? ConsentView => ConsentFormOpen ? _consent.Children[0].SceneObject : null;
    public SceneObject? DebuggerView => DebuggerOpen ? _debugger.Children[0].SceneObject : null;
    public SceneObject? BannerView(string unit) => _bannerViews.GetValueOrDefault(unit);

    // ---- full-screen ads ----------------------------------------------------------------------------------

    private sealed class Fullscreen
    {
        public required SceneObject Root;
        public required AdFormat Format;
        public SceneObject? Close;
        /// <summary>
        /// Countdown and Progress stay null for formats other than Rewarded, and UpdateCountdown
        /// relies on that.
        /// </summary>
        public Label? Countdown;
        public Image? Progress;
        public Transform? Emblem;
        /// <summary>
        /// All in seconds. Elapsed starts at 0 and grows by each frame's delta.
        /// </summary>
        public float Elapsed, CloseDelay, RewardSeconds;
        /// <summary>
        /// Latched when the reward is granted, so OnRewarded runs at most once per ad.
        /// </summary>
        public bool Rewarded;
        public Action? OnRewarded, OnClosed;
    }

    public const string WelcomeBack = "Welcome back!", ContinueHint = "Close to go on playing";

    /// <summary>
    /// Builds the whole view, then publishes it as the open ad; Update later reveals the close
    /// button and grants the reward. Expects no other full-screen ad to be open, since only one is
    /// tracked.
    /// </summary>
    public void ShowFullscreen(AdFormat format, HouseAdCreative creative, float closeDelay, float rewardSeconds,
        Action onRewarded, Action onClick, Action onClosed)
    {
        var root = Stretched(_fullscreen, format.ToString());
        root.SceneObject.AddComponent<Image>(i => i.Color = creative.Background);
        var open = new Fullscreen
        {
            Root = root.SceneObject, Format = format, CloseDelay = closeDelay, RewardSeconds = rewardSeconds,
            OnRewarded = onRewarded, OnClosed = onClosed,
        };

        Badge(root, "AD", new Vector2(0, 1), new Vector2(100, -70));
        var emblem = Rect(root, "Emblem", Centre, new Vector2(460, 460), new Vector2(0, 330));
        emblem.SceneObject.AddComponent<Image>(i => { i.Sprite = Circle(); i.Color = Theme.Panel; i.RaycastTarget = false; });
        // A creative without an icon path, or whose sprite isn't found, shows the bare emblem
        // disc.
        if (IconSprite(creative) is { } icon)
            Rect(emblem, "Icon", Centre, new Vector2(280, 280), Vector2.Zero).SceneObject
                .AddComponent<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false; });
        open.Emblem = emblem;

        Text(Rect(root, "Title", Centre, new Vector2(960, 150), new Vector2(0, -20)), creative.Title, 92, Theme.Text);
        Text(Rect(root, "Line", Centre, new Vector2(900, 150), new Vector2(0, -150)), creative.Line, 54, Theme.Text, bold: false);
        var action = Pill(root, "Action", creative.Action, creative.Accent, new Vector2(620, 170), new Vector2(0, -420));
        action.OnClick.AddListener(() =>
        {
            // The click is reported before the ad closes, so for interstitial and app-open ads
            // onClick runs ahead of onClosed.
            onClick();
            // A click on an interstitial or app-open ad leaves it for the feature; a rewarded ad plays on.
            if (format != AdFormat.Rewarded) CloseFullscreen();
        });

        if (format == AdFormat.AppOpen)
        {
            Text(Rect(root, "Welcome", new Vector2(0.5f, 1), new Vector2(800, 120), new Vector2(0, -170)), WelcomeBack, 70, Theme.Text);
            Text(Rect(root, "Hint", new Vector2(0.5f, 0), new Vector2(800, 90), new Vector2(0, 160)), ContinueHint, 40, Theme.Text, bold: false);
        }
        if (format == AdFormat.Rewarded)
        {
            // Left empty here; the UpdateCountdown call at the end of this method writes the first
            // text.
            open.Countdown = Text(Rect(root, "Countdown", new Vector2(0.5f, 1), new Vector2(700, 110), new Vector2(0, -90)),
                "", 56, Theme.Text);
            var track = Rect(root, "Track", new Vector2(0.5f, 0), new Vector2(900, 36), new Vector2(0, 140));
            track.SceneObject.AddComponent<Image>(i => { i.Sprite = Panel(); i.Type = ImageType.Sliced; i.Color = Theme.Secondary; i.RaycastTarget = false; });
            var fill = Stretched(track, "Fill");
            open.Progress = fill.SceneObject.AddComponent<Image>(i =>
            {
                // Filled from the left, so FillAmount alone turns elapsed time into bar length
                // without resizing anything.
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillOrigin = FillOrigin.Left;
                i.FillAmount = 0;
                i.Color = creative.Accent;
                i.RaycastTarget = false;
            });
        }

        var close = Rect(root, "Close", new Vector2(1, 1), new Vector2(130, 130), new Vector2(-90, -90));
        close.SceneObject.AddComponent<Image>(i => { i.Sprite = Circle(); i.Color = Theme.Dim with { A = 0.55f }; });
        Text(close, "X", 64, Theme.ButtonText);
        close.SceneObject.AddComponent<Button>(b => b.TargetGraphic = close.SceneObject.GetComponent<Image>()).OnClick
            .AddListener(CloseFullscreen);
        // With no delay the button is usable at once; otherwise it stays hidden until Update sees
        // the delay pass. If the delay is shorter than the reward time, a player can close early,
        // and onClosed then comes without onRewarded.
        close.SceneObject.SetActive(closeDelay <= 0);
        open.Close = close.SceneObject;

        _open = open;
        // Fills in the text before the first frame: with rewardSeconds at 8 it reads "Reward in 8
        // s".
        UpdateCountdown(open);
    }

    /// <summary>Closes the full-screen ad on screen, as its close button does.</summary>
    public void CloseFullscreen()
    {
        if (_open is not { } open) return;
        // Cleared before anything else so that onClosed already sees FullscreenOpen as false and
        // may show another ad, and a repeated call finds nothing to close.
        _open = null;
        SceneObject.DestroyImmediate(open.Root);
        open.OnClosed?.Invoke();
    }

    internal void Update(float delta)
    {
        if (_open is not { } open) return;
        open.Elapsed += delta;
        // Matches only while the button is hidden, so it is activated once, on the first frame at
        // or past the delay.
        if (open.Close is { ActiveSelf: false } close && open.Elapsed >= open.CloseDelay) close.SetActive(true);
        if (open.Emblem is { } emblem)
        {
            // The creative breathes, so a rewarded ad reads as playing.
            var s = 1f + 0.06f * MathF.Sin(open.Elapsed * 4f);
            // The scale swings between 0.94 and 1.06, one full breath taking 2π / 4, about 1.57
            // seconds.
            emblem.LocalScale = new Vector3(s, s, 1);
        }
        // Once the reward is granted the countdown is left alone, keeping its last text, "Reward
        // earned!".
        if (open.Format != AdFormat.Rewarded || open.Rewarded) return;
        if (open.Elapsed >= open.RewardSeconds)
        {
            // Set before the callback so that the reward is already marked as granted while it
            // runs, and UpdateCountdown below picks the final text.
            open.Rewarded = true;
            open.OnRewarded?.Invoke();
        }
        UpdateCountdown(open);
    }

    private static void UpdateCountdown(Fullscreen open)
    {
        if (open.Countdown == null) return;
        // Rounds up so the count doesn't reach 0 early: with 8 seconds in total, 7.2 elapsed
        // leaves 0.8 and shows 1.
        var left = (int)MathF.Ceiling(Math.Max(0, open.RewardSeconds - open.Elapsed));
        open.Countdown.Text = open.Rewarded ? "Reward earned!" : $"Reward in {left} s";
        // A frame can overshoot the end, for example 8.02 / 8 = 1.0025, so the fill is clamped to
        // 1.
        if (open.Progress != null) open.Progress.FillAmount = Math.Clamp(open.Elapsed / open.RewardSeconds, 0, 1);
    }

    /// <summary>Seconds left before a rewarded ad grants its reward (0 for other formats).</summary>
    public float RewardSecondsLeft => _open is { Format: AdFormat.Rewarded } o ? Math.Max(0, o.RewardSeconds - o.Elapsed) : 0;
    /// <summary>
    /// Comparing with true turns the null of "no ad open" into false.
    /// </summary>
    public bool CloseButtonVisible => _open?.Close?.ActiveSelf == true;

    // ---- banners ------------------------------------------------------------------------------------------

    public void ShowBanner(string unit, BannerPosition position, Color background, HouseAdCreative creative, Action onClick)
    {
        // One banner per unit: showing a unit again replaces its view, which is how its position
        // or creative changes.
        RemoveBanner(unit);
        // Corner and side banners are 760 wide; centred ones take the full reference width of
        // 1080. BottomCenter has no arm of its own and falls to the default.
        var (anchor, width) = position switch
        {
            BannerPosition.TopLeft => (new Vector2(0, 1), 760f),
            BannerPosition.TopCenter => (new Vector2(0.5f, 1), 1080f),
            BannerPosition.TopRight => (new Vector2(1, 1), 760f),
            BannerPosition.Centered => (Centre, 1080f),
            BannerPosition.CenterLeft => (new Vector2(0, 0.5f), 760f),
            BannerPosition.CenterRight => (new Vector2(1, 0.5f), 760f),
            BannerPosition.BottomLeft => (new Vector2(0, 0), 760f),
            BannerPosition.BottomRight => (new Vector2(1, 0), 760f),
            _ => (new Vector2(0.5f, 0), 1080f),
        };
        var strip = Rect(_banners, "Banner " + unit, anchor, new Vector2(width, 170), Vector2.Zero);
        // Pivot equal to anchor, with a zero offset, puts the strip flush inside its edge or
        // corner: TopRight pins the strip's own top-right corner to the screen's. A central pivot
        // would hang half of it outside.
        strip.Pivot = anchor;
        strip.SceneObject.AddComponent<Image>(i => i.Color = background);
        // The inset of 10 on each side leaves the caller's background colour visible as a border.
        var card = Stretched(strip, "Card", 10, 10, 10, 10);
        var cardImage = card.SceneObject.AddComponent<Image>(i => { i.Sprite = Panel(); i.Type = ImageType.Sliced; i.Color = creative.Background; });
        // The whole card is the button. The icon and action images turn off RaycastTarget so that
        // presses on them reach it.
        card.SceneObject.AddComponent<Button>(b => b.TargetGraphic = cardImage).OnClick.AddListener(onClick);
        if (IconSprite(creative) is { } icon)
            Rect(card, "Icon", new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(85, 0)).SceneObject
                .AddComponent<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false; });
        // Insets are left, bottom, right, top. The icon ends at 85 + 60 = 145 from the left and
        // the action begins 130 + 110 = 240 from the right, so 170 and 260 keep the text clear of
        // both. Move them together.
        var title = Text(Stretched(card, "Title", 170, 70, 260, 8), creative.Title, 48, Theme.Text, TextAnchor.MiddleLeft);
        title.Wrap = false;
        var line = Text(Stretched(card, "Line", 170, 10, 260, 80), creative.Line, 34, Theme.Text, TextAnchor.MiddleLeft, bold: false);
        line.Wrap = false;
        var action = Rect(card, "Action", new Vector2(1, 0.5f), new Vector2(220, 100), new Vector2(-130, 0));
        action.SceneObject.AddComponent<Image>(i => { i.Sprite = Panel(); i.Type = ImageType.Sliced; i.Color = creative.Accent; i.RaycastTarget = false; });
        Text(action, creative.Action, 40, Theme.ButtonText);
        Badge(card, "AD", new Vector2(1, 1), new Vector2(-40, -26), small: true);
        _bannerViews[unit] = strip.SceneObject;
    }

    public void RemoveBanner(string unit)
    {
        // Does nothing for a unit without a banner, which lets ShowBanner call it unconditionally.
        if (_bannerViews.Remove(unit, out var view)) SceneObject.DestroyImmediate(view);
    }

    // ---- consent form -------------------------------------------------------------------------------------

    public const string ConsentTitle = "Your privacy";
    public const string ConsentText =
        "Our ads are the game's own: its dolls, the lucky spin, the daily reward and the gallery. " +
        "With your consent they show you what you have not tried yet; without it they simply take turns. " +
        "You can change your answer at any time in the privacy options.";
    public const string ConsentButton = "Consent", DoNotConsentButton = "Do not consent";

    public void ShowConsentForm(Action<bool> onAnswer)
    {
        // Leaves at most one form on the canvas. The children are copied first because destroying
        // them changes the collection being walked.
        foreach (var child in _consent.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        var root = Stretched(_consent, "ConsentForm");
        root.SceneObject.AddComponent<Image>(i => i.Color = Theme.Dim);
        var panel = Rect(root, "Panel", Centre, new Vector2(920, 1000), Vector2.Zero);
        panel.SceneObject.AddComponent<Image>(i => { i.Sprite = Panel(); i.Type = ImageType.Sliced; i.Color = Theme.Panel; });
        Text(Rect(panel, "Title", new Vector2(0.5f, 1), new Vector2(820, 140), new Vector2(0, -110)), ConsentTitle, 76, Theme.Text);
        Text(Rect(panel, "Text", Centre, new Vector2(800, 440), new Vector2(0, 110)), ConsentText, 44, Theme.Text, bold: false);

        void Answer(bool consent)
        {
            // The form goes before the answer is delivered, so onAnswer sees ConsentFormOpen as
            // false and can open another form without it being removed afterwards.
            SceneObject.DestroyImmediate(root.SceneObject);
            onAnswer(consent);
        }
        // The form has no close button: only these two buttons produce an answer.
        Pill(panel, "Consent", ConsentButton, Theme.Button, new Vector2(700, 150), new Vector2(0, -230)).OnClick.AddListener(() => Answer(true));
        Pill(panel, "DoNotConsent", DoNotConsentButton, Theme.Secondary, new Vector2(700, 130), new Vector2(0, -395), Theme.Text)
            .OnClick.AddListener(() => Answer(false));
    }

    // ---- debugger -----------------------------------------------------------------------------------------

    public void ShowDebugger()
    {
        // Opening it again only refreshes the text instead of stacking a second view.
        if (DebuggerOpen) { RefreshDebugger(); return; }
        var root = Stretched(_debugger, "MediationDebugger");
        root.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.08f, 0.08f, 0.1f, 0.94f));
        Text(Rect(root, "Title", new Vector2(0.5f, 1), new Vector2(1000, 110), new Vector2(0, -80)), "Mediation debugger", 60,
            new Color(1, 1, 1));
        _debuggerText = Text(Stretched(root, "State", 60, 200, 60, 160), "", 34, new Color(0.9f, 0.95f, 0.9f), TextAnchor.UpperLeft, bold: false);
        // Pills are anchored at the centre, so -960 + 110 = -850 places this one 110 above the
        // bottom edge of a canvas 1920 high.
        Pill(root, "Close", "Close", Theme.Button, new Vector2(400, 120), new Vector2(0, -1920 / 2f + 110)).OnClick.AddListener(HideDebugger);
        RefreshDebugger();
    }

    public void HideDebugger()
    {
        foreach (var child in _debugger.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        // Drops the reference to the destroyed label, which makes RefreshDebugger a no-op until
        // the debugger opens again.
        _debuggerText = null;
    }

    public void ToggleDebugger()
    {
        if (DebuggerOpen) HideDebugger();
        else ShowDebugger();
    }

    public void RefreshDebugger()
    {
        // The text is a snapshot taken at this call; it needs another call to show later network
        // state.
        if (_debuggerText != null && _runner.Network != null) _debuggerText.Text = _runner.Network.DebuggerText();
    }

    // ---- building blocks ----------------------------------------------------------------------------------

    private Transform Canvas(string name, int order)
    {
        // Parented to the runner, so the canvases belong to its persistent object. Views inherit
        // the UI layer set here through their parents.
        var o = SceneObject.Create<RectTransform>(name, _runner.Transform);
        o.Layer = LayerMask.NameToLayer("UI");
        // A match of 0.5 weighs width and height equally when the screen's shape differs from the
        // reference.
        o.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = Reference; s.MatchWidthOrHeight = 0.5f; });
        o.AddComponent<Canvas>(c => c.SortingOrder = order);
        return o.Transform;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = parent.SceneObject.Layer;
        var rt = (RectTransform)o.Transform;
        // With both anchors on one point the rectangle doesn't stretch: SizeDelta is its actual
        // size and the position is an offset from that point.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static RectTransform Stretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = parent.SceneObject.Layer;
        var rt = (RectTransform)o.Transform;
        // The margins go in the order left, bottom, right, top, which is easy to mix up in calls
        // with bare numbers.
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    private static Label Text(Transform parent, string text, float size, Color colour, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        // The label gets its own child object filling the parent, so the parent's rectangle sets
        // the text area and may carry an image too.
        var rt = Stretched(parent, "Text");
        return rt.SceneObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = colour;
            l.Alignment = align;
            l.Bold = bold;
        });
    }

    private Button Pill(Transform parent, string name, string caption, Color colour, Vector2 size, Vector2 position, Color? textColour = null)
    {
        var rt = Rect(parent, name, Centre, size, position);
        var image = rt.SceneObject.AddComponent<Image>(i => { i.Sprite = Panel(); i.Type = ImageType.Sliced; i.Color = colour; });
        // The caption scales with the button: a height of 170 gives a font size of about 61.
        Text(rt, caption, size.Y * 0.36f, textColour ?? Theme.ButtonText);
        return rt.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);
    }

    private void Badge(Transform parent, string text, Vector2 anchor, Vector2 position, bool small = false)
    {
        var rt = Rect(parent, "Badge", anchor, small ? new Vector2(56, 32) : new Vector2(110, 64), position);
        rt.SceneObject.AddComponent<Image>(i => { i.Sprite = Panel(); i.Type = ImageType.Sliced; i.Color = Theme.Panel; i.RaycastTarget = false; });
        Text(rt, text, small ? 22 : 38, Theme.Text);
    }

    /// <summary>
    /// Both shapes are plain white so that each Image can tint the shared sprite with its own
    /// colour.
    /// </summary>
    private Sprite Panel() => _panel ??= Shapes.RoundedPanel(96, 40, new Color(1, 1, 1), new Color(1, 1, 1), 0);
    private Sprite Circle() => _circle ??= Sprite.Create(Shapes.Circle(256, new Color(1, 1, 1), new Color(1, 1, 1), 0), "house-ad-circle");

    /// <summary>
    /// Returns null for a missing path, and callers then leave the icon out.
    /// </summary>
    private static Sprite? IconSprite(HouseAdCreative creative) =>
        string.IsNullOrEmpty(creative.IconPath) ? null : Resources.Load<Sprite>(creative.IconPath);
}
