/*
 * Builds the example screens in code, one method to a screen. The top, popup, select and game
 * screens start from UiKit.PopupRoot, which returns the screen's controller and the window its
 * widgets go into, and their buttons call either a method of that controller or Manager.Close. The
 * loading overlay is put together on a bare canvas instead and has no buttons. The screens do not
 * call one another: moving between them is left to the controllers and the manager.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The navigation library's example screens: how Load, Add, Close and the loading overlay are used.</summary>
public static class NavigationDemo
{
    /// <summary>The top screen with a popup opened over it once shown.</summary>
    public const string TopWithPopup = "DTopWithPopup";
    /// <summary>The top screen reached through a slow fade, to watch the curtain.</summary>
    public const string TopSlowFade = "DTopSlowFade";
    public const float SlowFadeDuration = 1.5f;

    /// <summary>
    /// Both options are only passed on to DemoStart. The default of -1 cannot be a real length of
    /// time, so it stands apart from a duration such as SlowFadeDuration.
    /// </summary>
    public static void BuildTop(float fadeDuration = -1f, bool openPopup = false)
    {
        var (top, window) = UiKit.PopupRoot<DemoTopController>(DemoScreens.Top, SceneDefaultAnimation.AnimationType.None);
        var header = UiKit.OutlinedPanel(window, "Header", Palette.Cream, new Vector2(960, 260), new Vector2(0, 700));
        UiKit.Text(header.Transform, "Title", $"Blushbox\n{Palette.Tag(Palette.Rose, "navigation")}", 84, Palette.Ink);
        var card = UiKit.OutlinedPanel(window, "Card", Palette.Blush, new Vector2(960, 760), new Vector2(0, 0));
        UiKit.Text(card.Transform, "Info", "Top screen\n\nPopups stack over it,\nthe back key closes them.", 58, Palette.Ink);
        UiKit.Pill(window, "Popups", "Two popups", Palette.Rose, new Vector2(0, -540), top.OpenPopups);
        UiKit.Pill(window, "Select", "Select", Palette.Lavender, new Vector2(0, -730), top.OpenSelect);

        // The start options travel on an object of their own, set as fields while the component is
        // added, so the controller does not need to know them.
        var startObject = new SceneObject("Start");
        startObject.AddComponent<DemoStart>(s =>
        {
            s.fadeDuration = fadeDuration;
            s.openPopup = openPopup;
        });
    }

    public static void BuildPopup()
    {
        var (popup, window) = UiKit.PopupRoot<DemoPopupController>(DemoScreens.Popup, SceneDefaultAnimation.AnimationType.Scale);
        var panel = UiKit.OutlinedPanel(window, "Panel", Palette.Cream, new Vector2(860, 900), Vector2.Zero);
        // Made empty, because the text arrives through TitleChanged. The subscription below must
        // be in place before the controller raises that event, or the title stays blank.
        var title = UiKit.Text(panel.Transform, "Title", "", 88, Palette.Ink);
        ((RectTransform)title.Transform).Stretch(40, 560, 40, 60);
        popup.TitleChanged += text => title.Text = text;
        var body = UiKit.Text(panel.Transform, "Body", "A popup over the top screen.\nThe screen behind is dimmed.", 52, Palette.Ink);
        ((RectTransform)body.Transform).Stretch(60, 300, 60, 300);
        UiKit.Pill(panel.Transform, "Close", "Close", Palette.Rose, new Vector2(0, -300), Manager.Close, 480);
    }

    public static void BuildSelect()
    {
        var (select, window) = UiKit.PopupRoot<DemoSelectController>(DemoScreens.Select, SceneDefaultAnimation.AnimationType.SlideFromRight);
        // Covers the full 1080 by 1920 reference screen, so the screen below does not show around
        // the header and the buttons. It is added before them so that they come later among the
        // window's children.
        UiKit.OutlinedPanel(window, "Backdrop", Palette.Cream, new Vector2(1080, 1920), Vector2.Zero, 0);
        var header = UiKit.OutlinedPanel(window, "Header", Palette.Lilac, new Vector2(960, 220), new Vector2(0, 700));
        UiKit.Text(header.Transform, "Title", "Select", 84, Color.White);
        UiKit.Pill(window, "Start", "Start game", Palette.Rose, new Vector2(0, 0), select.StartGame);
        UiKit.Pill(window, "Back", "Back", Palette.Lavender, new Vector2(0, -200), Manager.Close);
    }

    public static void BuildGame()
    {
        var (game, window) = UiKit.PopupRoot<DemoGameController>(DemoScreens.Game, SceneDefaultAnimation.AnimationType.None);
        var card = UiKit.OutlinedPanel(window, "Card", Palette.Butter, new Vector2(960, 900), new Vector2(0, 200));
        UiKit.Text(card.Transform, "Title", "Game", 110, Palette.Ink);
        // Leaving the game goes through its controller, unlike the popup and select screens, whose
        // buttons call Manager.Close directly.
        UiKit.Pill(window, "Back", "Back to top", Palette.Rose, new Vector2(0, -600), game.BackToTop);
    }

    public static void BuildLoading()
    {
        var root = UiKit.Canvas(DemoScreens.Loading);
        root.AddComponent<DemoLoadingController>();
        var dim = UiKit.Stretched(root.Transform, "Dim");
        // At an alpha of 0.6 the dim layer lets 40 % of the screen behind show through. The panel
        // is its child but has its own colour, so it is not dimmed with it.
        dim.SceneObject.AddComponent<Image>(i => i.Color = Palette.Ink.WithAlpha(0.6f));
        var panel = UiKit.OutlinedPanel(dim, "Panel", Palette.Cream, new Vector2(640, 240), Vector2.Zero);
        UiKit.Text(panel.Transform, "Label", "Loading…", 72, Palette.Ink);
    }
}
