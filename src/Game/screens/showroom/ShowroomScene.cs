/*
 * Builds the showroom's object tree in code and hands its parts to ShowroomController, whose
 * methods serve as the button and page-change handlers. Build makes the canvas and the controller
 * first, because later steps store objects in the controller's fields or bind its methods. The
 * window is then filled in order: backdrop, pattern, page scroll, top bar, arrows, play button and
 * debug tools, while the sparkles hang on the root beside it. No page is made along the way: the
 * scroll's content stays empty, and the controller gets a template around BuildPage, which returns
 * a page with its own scroll element already wired. The class itself holds only constants.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;
using NV.View;

/// <summary>
/// The "Showroom" screen: the backdrop with a pattern that glides with the finger, the page scroll of characters,
/// the top bar (settings, gallery, lucky spin, daily reward with its badge), the arrows, the play button, the
/// sparkles of the unlock animation and, in development builds, the debug tools.
/// </summary>
public static class ShowroomScene
{
    public const string PagePath = "Showroom/Page";

    // The doll at 57 % of her art size; her feet rest on the stage spot above the name plate. The play button and
    // the debug button stay above the banner's 170 units at the bottom.
    private const float DollScale = 0.57f, FeetY = -390f, PlateY = -520f;
    /// <summary>
    /// Both the distance between the pattern's copies and the width handed to WrapHorizontally. The
    /// two must stay equal, or the strip would visibly jump whenever it wraps.
    /// </summary>
    private const float PatternTile = 1080f;

    public static void Build()
    {
        // The canvas draws with the UI camera, so the sparkles' own camera can draw over the dolls.
        var root = UiKit.Canvas(ShowroomController.SHOWROOM_SCENE_NAME, 0, RenderMode.ScreenSpaceCamera);
        var controller = root.AddComponent<ShowroomController>();
        // BuildPage is passed as a method, not called, so Build itself creates no page.
        controller._pageTemplate = new Template(PagePath, BuildPage);

        var window = UiKit.Stretched(root.Transform, "Window");
        // The link goes both ways: the controller holds the animation and the animation holds the
        // controller. With the type None this screen has no scale effect, unlike a popup that asks
        // for Scale.
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = controller;
            a.m_AnimationType = SceneDefaultAnimation.AnimationType.None;
        });

        var background = UiKit.Stretched(window, "Background").SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = UiKit.Sprite(UiArt.ScreenBackground, Palette.Peach);
            i.RaycastTarget = false;
        });
        controller._backdropDrag = Pattern(window);

        var pages = UiKit.Stretched(window, "Pages");
        // A clear image over the whole screen takes the drags between the buttons.
        pages.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        // The same rect serves as the scroll's content and as the controller's doll container, so
        // pages put into the container are the ones the scroll moves.
        var content = UiKit.Stretched(pages, "Content");
        var scroll = pages.SceneObject.AddComponent<HorizontalScrollSnap>(s => s.Content = content);
        scroll.OnSelectionPageChanged.AddListener(controller.OnPageChange);
        controller._horizontalScroll = scroll;
        controller._dollContainer = content;

        TopBar(window, controller);
        // The arrows mirror each other: each is anchored to the middle of its side edge, 95 units
        // inwards and 60 up. The controller keeps the scene objects, not the images.
        controller._previousButton = RoundButton(window, "Previous", UiArt.RoundLilacButton, Palette.Lilac, UiArt.PreviousIcon,
            new Vector2(0, 0.5f), new Vector2(95, 60), controller.PreviousPage).SceneObject;
        controller._nextButton = RoundButton(window, "Next", UiArt.RoundLilacButton, Palette.Lilac, UiArt.NextIcon,
            new Vector2(1, 0.5f), new Vector2(-95, 60), controller.NextPage).SceneObject;

        var play = UiKit.Image(window, "Play", UiKit.Sprite(UiArt.RoseButton, Palette.Rose), new Vector2(0.5f, 0), new Vector2(520, 190), new Vector2(0, 280));
        UiKit.Image(play.Transform, "Icon", UiKit.Sprite(UiArt.PlayIcon, Color.White), new Vector2(0, 0.5f), new Vector2(96, 96),
            new Vector2(130, 6)).RaycastTarget = false;
        // Pushing the label's left edge in by 120 moves the middle of its area 60 units to the
        // right, which leaves the left end of the button to the icon.
        var playLabel = UiKit.Text(play.Transform, "Label", "Play", 76, Color.White);
        ((RectTransform)playLabel.Transform).OffsetMin = new Vector2(120, 0);
        UiKit.Button(play, controller.Play);
        controller._playButton = play.SceneObject;

        // Parented to the root, not to the window, so nothing done to the window's transform
        // reaches the sparkles or their camera.
        controller._dollAppearEffect = AppearSparkles(root.Transform);
        DebugTools(window, controller);
    }

    /// <summary>Hearts, stars and sparkles in soft colours, three tiles wide, gliding a little with the finger.</summary>
    private static LeanDragHorizontal Pattern(RectTransform window)
    {
        // Three tiles make the strip 3240 wide, 1620 to each side. Wrapping keeps its offset from
        // -540 up to just under 540, so even at the extreme it still reaches 1080 to either side
        // of the centre, enough for a view 1080 wide.
        var strip = UiKit.Rect(window, "Pattern", new Vector2(0.5f, 0.5f), new Vector2(PatternTile * 3, 1920), Vector2.Zero);
        (string Art, Color Tint, float X, float Y, float Size)[] motifs =
        [
            (UiArt.HeartIcon, Palette.Blush, -400, 640, 90), (UiArt.StarIcon, Palette.Butter, -180, 420, 70),
            (UiArt.Sparkle, Palette.Cream, 60, 700, 80), (UiArt.HeartIcon, Palette.Lilac, 330, 520, 70),
            (UiArt.StarIcon, Palette.Mint, 440, 180, 80), (UiArt.Sparkle, Palette.Butter, -470, 120, 70),
            (UiArt.HeartIcon, Palette.Sky, -300, -300, 80), (UiArt.StarIcon, Palette.Blush, 380, -360, 90),
            (UiArt.Sparkle, Palette.Cream, 0, -120, 60), (UiArt.HeartIcon, Palette.Peach, 180, 860, 60),
        ];
        // Grouped by picture, so the strip draws in three calls instead of one a motif.
        foreach (var (art, tint, x, y, size) in motifs.OrderBy(m => m.Art, StringComparer.Ordinal))
            for (var tile = -1; tile <= 1; tile++)
            {
                // Each motif is placed once per tile: the heart at x -400 stands at -1480, -400
                // and 680. A shift of one whole tile therefore lays copies exactly over copies,
                // which is what hides the wrap.
                var motif = UiKit.Image(strip, "Motif", UiKit.Sprite(art, tint), new Vector2(0.5f, 0.5f), new Vector2(size, size),
                    new Vector2(tile * PatternTile + x, y), tint.WithAlpha(0.45f));
                motif.RaycastTarget = false;
            }
        // Brings the strip's x back by whole tiles: 600 becomes -480 and -600 becomes 480, while
        // an x already in range is left alone.
        strip.SceneObject.AddComponent<WrapHorizontally>(w => w.tileWidth = PatternTile);
        return strip.SceneObject.AddComponent<LeanDragHorizontal>(d =>
        {
            d.sensitivity = 0.35f;
            d.damping = 6f;
            d.inertia = 0.9f;
        });
    }

    /// <summary>
    /// Buttons and captions are separate children of the bar, matched only by their anchors and x
    /// values. Moving a button means moving its caption too; captions sit 100 units lower, at y -85
    /// against 15.
    /// </summary>
    private static void TopBar(RectTransform window, ShowroomController controller)
    {
        var bar = UiKit.Rect(window, "TopBar", new Vector2(0.5f, 1), new Vector2(1080, 230), new Vector2(0, -150));
        RoundButton(bar, "Setting", UiArt.RoundLilacButton, Palette.Lilac, UiArt.SettingsIcon, new Vector2(0, 0.5f), new Vector2(105, 15), controller.OpenSetting);
        RoundButton(bar, "Gallery", UiArt.RoundLilacButton, Palette.Lilac, UiArt.GalleryIcon, new Vector2(0, 0.5f), new Vector2(275, 15), controller.OpenGallery);
        RoundButton(bar, "Gacha", UiArt.RoundMintButton, Palette.Mint, UiArt.StarIcon, new Vector2(1, 0.5f), new Vector2(-275, 15), controller.OpenGacha);
        var daily = RoundButton(bar, "DailyReward", UiArt.RoundRoseButton, Palette.Rose, UiArt.DailyIcon, new Vector2(1, 0.5f), new Vector2(-105, 15), controller.OpenDailyReward);
        var badge = UiKit.Image(daily.Transform, "Badge", UiKit.Sprite(UiArt.Badge, Palette.Rose), new Vector2(1, 1), new Vector2(60, 60), new Vector2(-22, -22));
        badge.RaycastTarget = false;
        // Starts switched off, so no badge shows until the object stored in _notiDailyReward is
        // switched on.
        badge.SceneObject.SetActive(false);
        controller._notiDailyReward = badge.SceneObject;

        Caption(bar, "Settings", new Vector2(0, 0.5f), new Vector2(105, -85));
        Caption(bar, "Gallery", new Vector2(0, 0.5f), new Vector2(275, -85));
        Caption(bar, "Lucky spin", new Vector2(1, 0.5f), new Vector2(-275, -85));
        Caption(bar, "Daily gift", new Vector2(1, 0.5f), new Vector2(-105, -85));
    }

    /// <summary>
    /// The object's name is made from the shown text, as in "GalleryCaption", so rewording a
    /// caption also renames its object.
    /// </summary>
    private static void Caption(RectTransform parent, string text, Vector2 anchor, Vector2 position)
    {
        var rect = UiKit.Rect(parent, text + "Caption", anchor, new Vector2(200, 56), position);
        UiKit.Text(rect, "Text", text, 36, Palette.Ink);
    }

    /// <summary>
    /// The icon is no raycast target, so presses on it go to the button image beneath. That image
    /// is returned so that callers can hang a badge on it or keep its scene object.
    /// </summary>
    private static Image RoundButton(RectTransform parent, string name, string art, Color fallback, string icon, Vector2 anchor, Vector2 position, Action onClick)
    {
        var button = UiKit.Image(parent, name, UiKit.Sprite(art, fallback), anchor, new Vector2(150, 160), position);
        UiKit.Image(button.Transform, "Icon", UiKit.Sprite(icon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(84, 84),
            Vector2.Zero).RaycastTarget = false;
        UiKit.Button(button, onClick);
        return button;
    }

    /// <summary>
    /// Sparkles over the finished doll, drawn by a camera of their own above the screen's canvas. The object starts
    /// switched off; switching it on bursts the sparkles once.
    /// </summary>
    private static SceneObject AppearSparkles(Transform root)
    {
        // Camera and sparkles must share this layer: the camera's mask has only this layer's bit
        // set (an index of 1 would give the mask 2), so it draws nothing else.
        var effects = LayerMask.NameToLayer("TransparentFX");
        var camera = new SceneObject("EffectCamera", root) { Layer = effects };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c =>
        {
            // An orthographic size is half the view's height, and 100 canvas units make one world
            // unit, hence the division by 200. A reference height of 1920 would give 9.6.
            c.OrthographicSize = UiKit.Reference.Y / 200f;
            c.Depth = 2;
            // Clearing nothing keeps the picture already drawn, so the sparkles land on top of the
            // screen instead of replacing it.
            c.ClearFlags = CameraClearFlags.Nothing;
            c.CullingMask = 1 << effects;
        });

        var sparkles = new SceneObject("AppearEffect", root) { Layer = effects };
        sparkles.Transform.Position = new Vector3(0, 1.5f, 0);
        sparkles.AddComponent<ParticleEffect>(p =>
        {
            p.Sprite = UiKit.Sprite(UiArt.Sparkle, Palette.Butter);
            p.StartColor = Palette.Butter;
            // The burst gives 40 sparkles and the steady rate adds about 21 over 1.2 s. The last
            // of them live 1.6 s more, so the effect needs about 2.8 s to empty.
            p.Burst = 40;
            p.EmissionRate = 18;
            p.Duration = 1.2f;
            p.Loop = false;
            p.Lifetime = 1.6f;
            p.StartSpeed = 9;
            p.Spread = 300;
            p.Gravity = -3;
            p.StartSize = 0.6f;
        });
        sparkles.SetActive(false);
        return sparkles;
    }

    private static void DebugTools(RectTransform window, ShowroomController controller)
    {
        var toggle = UiKit.Image(window, "DebugMode", UiKit.Sprite(UiArt.LilacButton, Palette.Lilac), new Vector2(0, 0), new Vector2(170, 90), new Vector2(100, 240));
        UiKit.Text(toggle.Transform, "Label", "Debug", 34, Color.White);
        // No action is passed here, unlike for the screen's other buttons; DebugModeToggle sits on
        // the same object.
        UiKit.Button(toggle);
        toggle.SceneObject.AddComponent<DebugModeToggle>();
        toggle.SceneObject.AddComponent<DebugSwitchActive>(s => s.mode = DebugSwitchActive.Modes.ShowInDebugBuild);

        var panel = UiKit.Image(window, "DebugPanel", UiKit.Sprite(UiArt.Panel, Palette.Cream), new Vector2(0.5f, 0.5f), new Vector2(960, 900), new Vector2(0, 120));
        // The buttons are 270 wide and stand 280 apart, which leaves 10 units between them; a
        // longer label has to fit that width.
        DebugButton(panel.Transform, "Back1Day", "Back 1 day", -280, controller.DebugBack1Day);
        DebugButton(panel.Transform, "CleanData", "Clean data", 0, controller.DebugCleanData);
        DebugButton(panel.Transform, "ShowUserData", "Show user data", 280, controller.DebugShowUserData);
        var text = UiKit.Rect(panel.Transform, "UserData", new Vector2(0.5f, 0.5f), new Vector2(860, 660), new Vector2(0, -80));
        // The stored texts are long lines without spaces: kept inside the panel.
        text.SceneObject.AddComponent<Mask>();
        // Starts empty; the controller holds this label for the user data text.
        controller._debugUserDataDisplay = UiKit.Text(text, "Text", "", 26, Palette.Ink, TextAnchor.UpperLeft, bold: false);
        panel.SceneObject.AddComponent<DebugSwitchActive>(s =>
        {
            s.mode = DebugSwitchActive.Modes.ShowOnlyInDebugMode;
            s.listenToDebugModeChange = true;
        });
    }

    private static void DebugButton(Transform panel, string name, string text, float x, Action onClick)
    {
        var button = UiKit.Image(panel, name, UiKit.Sprite(UiArt.RoseButton, Palette.Rose), new Vector2(0.5f, 1), new Vector2(270, 120), new Vector2(x, -100));
        UiKit.Text(button.Transform, "Label", text, 34, Color.White);
        UiKit.Button(button, onClick);
    }

    /// <summary>One page: the stage spot, the doll in her display and appear layer, the name plate, and the appear clip.</summary>
    public static SceneObject BuildPage()
    {
        var page = SceneObject.Create<RectTransform>("Page");
        page.Layer = LayerMask.NameToLayer("UI");
        var rect = (RectTransform)page.Transform;
        rect.SizeDelta = UiKit.Reference;

        UiKit.Image(rect, "Stage", UiKit.Sprite(UiArt.SoftSpot, Palette.Cream), new Vector2(0.5f, 0.5f), new Vector2(760, 240),
            new Vector2(0, FeetY), Color.White.WithAlpha(0.8f)).RaycastTarget = false;

        // The display sits 100 above the page's centre. The puppet's position below subtracts the
        // same 100, so changing one without the other lifts or sinks the doll's feet.
        var display = UiKit.Rect(rect, "DollDisplay", new Vector2(0.5f, 0.5f), new Vector2(700, 1200), new Vector2(0, 100));
        var appear = UiKit.Stretched(display, "Appear");
        // Fully transparent from the start, so the glow is seen only while the appear clip raises
        // its alpha.
        var glow = UiKit.Image(appear, "Glow", UiKit.Sprite(UiArt.Glow, Palette.Butter), new Vector2(0.5f, 0.5f), new Vector2(1000, 1000),
            new Vector2(0, 40), Color.White.WithAlpha(0));
        glow.RaycastTarget = false;
        glow.PreserveAspect = false;

        var look = CharacterTemplates.InstantiateCanvas(appear);
        var puppet = (RectTransform)look.Transform;
        // With this scale the feet hang 513 units below the pivot (900 × 0.57). The puppet
        // therefore goes to y 23 (-390 - 100 + 513), which puts her feet at -490 in the display
        // and at -390 on the page.
        puppet.LocalScale = new Vector3(DollScale, DollScale, 1);
        // The puppet's pivot is the doll's origin; her feet are 9 units (900 art pixels) below it.
        puppet.AnchoredPosition = new Vector2(0, FeetY - 100 + 900 * DollScale);

        var plate = UiKit.Image(rect, "NamePlate", UiKit.Sprite(UiArt.Header, Palette.Rose), new Vector2(0.5f, 0.5f), new Vector2(330, 120), new Vector2(0, PlateY));
        plate.RaycastTarget = false;
        var caption = UiKit.Text(plate.Transform, "Name", "", 52, Color.White);

        // The paths are object names counted from the page, so renaming DollDisplay, Appear or
        // Glow breaks the clip. The scale overshoots to 1.14, dips to 0.96 and settles at 1 after
        // 0.5 s, while the glow peaks at 0.2 s and is gone at 0.9 s. It scales the Appear layer,
        // which leaves the puppet's own 0.57 untouched.
        var clip = new AnimationClip("Appear")
            .Add("DollDisplay/Appear", ClipProperty.ScaleX, (0f, 1f), (0.18f, 1.14f), (0.36f, 0.96f), (0.5f, 1f))
            .Add("DollDisplay/Appear", ClipProperty.ScaleY, (0f, 1f), (0.18f, 1.14f), (0.36f, 0.96f), (0.5f, 1f))
            .Add("DollDisplay/Appear/Glow", ClipProperty.Alpha, (0f, 0f), (0.2f, 1f), (0.9f, 0f));
        var player = page.AddComponent<ClipPlayer>(p => p.AddClip(clip));

        // Gathers the parts made above into the page's scroll element, so its users need not
        // search the page by name. The caption is still empty here.
        page.AddComponent<ShowroomCharacterScrollElement>(e =>
        {
            e._characterCosmeticControl = look;
            e._characterAnimControl = look.GetComponent<CharacterAnimControl>();
            e._dollDisplay = display;
            e._dollAppearAnim = player;
            e._caption = caption;
        });
        return page;
    }
}
