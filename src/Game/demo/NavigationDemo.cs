using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The navigation manager's persistent object and the library's example screens.</summary>
public static class NavigationScenes
{
    /// <summary>The top screen with a popup opened over it once shown.</summary>
    public const string TopWithPopup = "DTopWithPopup";
    /// <summary>The top screen reached through a slow fade, to watch the curtain.</summary>
    public const string TopSlowFade = "DTopSlowFade";
    public const float SlowFadeDuration = 1.5f;

    /// <summary>Above every screen and the loading overlay: the fade curtain covers them all.</summary>
    public const int ManagerCanvasSortingOrder = 100;

    public static void RegisterAll()
    {
        Templates.Register(Manager.ManagerObjectResource, BuildManagerObject);
        Scenes.Register(DemoScreens.Top, _ => BuildTop());
        Scenes.Register(TopWithPopup, _ => BuildTop(openPopup: true));
        Scenes.Register(TopSlowFade, _ => BuildTop(fadeDuration: SlowFadeDuration));
        Scenes.Register(DemoScreens.Select, _ => BuildSelect());
        Scenes.Register(DemoScreens.Game, _ => BuildGame());
        Scenes.Register(DemoScreens.Popup, _ => BuildPopup());
        Scenes.Register(DemoScreens.Loading, _ => BuildLoading());
        Scenes.Register(DemoScreens.Template, _ => BuildTemplate());
    }

    /// <summary>A background camera, the UI camera in front of it, and a canvas above all screens with the hidden shield.</summary>
    private static SceneObject BuildManagerObject()
    {
        var root = new SceneObject(Manager.ManagerObjectResource);
        var uiLayer = LayerMask.NameToLayer("UI");

        var bg = new SceneObject("BgCamera", root.Transform);
        bg.Transform.Position = new Vector3(0, 0, -10);
        var bgCamera = bg.AddComponent<Camera>(c =>
        {
            c.Depth = -1;
            c.BackgroundColor = DemoArt.Cream;
            c.CullingMask = ~(1 << uiLayer);
        });

        var ui = new SceneObject("UICamera", root.Transform) { Layer = uiLayer };
        ui.Transform.Position = new Vector3(0, 0, -10);
        var uiCamera = ui.AddComponent<Camera>(c =>
        {
            c.Depth = 1;
            c.ClearFlags = CameraClearFlags.Depth;
            c.CullingMask = 1 << uiLayer;
        });

        var canvas = DemoArt.Canvas(root.Transform);
        canvas.SortingOrder = ManagerCanvasSortingOrder;
        var shieldRect = DemoArt.Stretched(canvas.Transform, "Shield");
        var shield = shieldRect.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        shield.SceneObject.SetActive(false);

        root.AddComponent<ManagerObject>(m =>
        {
            m.m_Canvas = canvas;
            m.m_BgCamera = bgCamera;
            m.m_UiCamera = uiCamera;
            m.m_Shield = shield;
        });
        return root;
    }

    private static T Screen<T>(string name, out Transform canvas) where T : Controller, new()
    {
        var root = SceneObject.Create<RectTransform>(name);
        var controller = root.AddComponent<T>();
        controller.m_Canvas = DemoArt.Canvas(root.Transform);
        canvas = controller.m_Canvas.Transform;
        return controller;
    }

    /// <summary>The moving part of a screen, with its show/hide animation.</summary>
    private static Transform Window(Controller controller, Transform canvas, SceneDefaultAnimation.AnimationType type)
    {
        var window = DemoArt.Stretched(canvas, "Window");
        window.SceneObject.AddComponent<CanvasGroup>();
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = controller;
            a.m_AnimationType = type;
        });
        return window;
    }

    private static void BuildTop(float fadeDuration = -1f, bool openPopup = false)
    {
        var top = Screen<DemoTopController>(DemoScreens.Top, out var canvas);
        var window = Window(top, canvas, SceneDefaultAnimation.AnimationType.None);
        var header = DemoArt.Panel(window, "Header", DemoArt.Cream, new Vector2(960, 260), new Vector2(0, 700));
        DemoArt.Text(header.Transform, "Title", "Blushbox\n<color=#E46A92>navigation</color>", 84, DemoArt.Ink);
        var card = DemoArt.Panel(window, "Card", DemoArt.Blush, new Vector2(960, 760), new Vector2(0, 0));
        DemoArt.Text(card.Transform, "Info", "Top screen\n\nPopups stack over it,\nthe back key closes them.", 58, DemoArt.Ink);
        DemoArt.Pill(window, "Popups", "Two popups", DemoArt.Rose, new Vector2(0, -540), top.OpenPopups);
        DemoArt.Pill(window, "Select", "Select", DemoArt.Lavender, new Vector2(0, -730), top.OpenSelect);

        var startObject = new SceneObject("Start");
        startObject.AddComponent<DemoStart>(s =>
        {
            s.fadeDuration = fadeDuration;
            s.openPopup = openPopup;
        });
    }

    private static void BuildPopup()
    {
        var popup = Screen<DemoPopupController>(DemoScreens.Popup, out var canvas);
        var window = Window(popup, canvas, SceneDefaultAnimation.AnimationType.Scale);
        var panel = DemoArt.Panel(window, "Panel", DemoArt.Cream, new Vector2(860, 900), Vector2.Zero);
        var title = DemoArt.Text(panel.Transform, "Title", "", 88, DemoArt.Ink);
        ((RectTransform)title.Transform).Stretch(40, 560, 40, 60);
        popup.TitleChanged += text => title.Text = text;
        var body = DemoArt.Text(panel.Transform, "Body", "A popup over the top screen.\nThe screen behind is dimmed.", 52, DemoArt.Ink);
        ((RectTransform)body.Transform).Stretch(60, 300, 60, 300);
        DemoArt.Pill(panel.Transform, "Close", "Close", DemoArt.Rose, new Vector2(0, -300), Manager.Close, 480);
    }

    private static void BuildTemplate()
    {
        var screen = Screen<TemplateController>(DemoScreens.Template, out var canvas);
        var window = Window(screen, canvas, SceneDefaultAnimation.AnimationType.Scale);
        var panel = DemoArt.Panel(window, "Panel", DemoArt.Cream, new Vector2(860, 700), Vector2.Zero);
        var title = DemoArt.Text(panel.Transform, "Title", "Template", 88, DemoArt.Ink);
        ((RectTransform)title.Transform).Stretch(40, 420, 40, 60);
        DemoArt.Pill(panel.Transform, "Close", "Close", DemoArt.Rose, new Vector2(0, -200), Manager.Close, 480);
    }

    private static void BuildSelect()
    {
        var select = Screen<DemoSelectController>(DemoScreens.Select, out var canvas);
        var window = Window(select, canvas, SceneDefaultAnimation.AnimationType.SlideFromRight);
        DemoArt.Panel(window, "Backdrop", DemoArt.Cream, new Vector2(1080, 1920), Vector2.Zero, 0);
        var header = DemoArt.Panel(window, "Header", DemoArt.Lilac, new Vector2(960, 220), new Vector2(0, 700));
        DemoArt.Text(header.Transform, "Title", "Select", 84, Color.White);
        DemoArt.Pill(window, "Start", "Start game", DemoArt.Rose, new Vector2(0, 0), select.StartGame);
        DemoArt.Pill(window, "Back", "Back", DemoArt.Lavender, new Vector2(0, -200), Manager.Close);
    }

    private static void BuildGame()
    {
        var game = Screen<DemoGameController>(DemoScreens.Game, out var canvas);
        var window = Window(game, canvas, SceneDefaultAnimation.AnimationType.None);
        var card = DemoArt.Panel(window, "Card", DemoArt.Butter, new Vector2(960, 900), new Vector2(0, 200));
        DemoArt.Text(card.Transform, "Title", "Game", 110, DemoArt.Ink);
        DemoArt.Pill(window, "Back", "Back to top", DemoArt.Rose, new Vector2(0, -600), game.BackToTop);
    }

    private static void BuildLoading()
    {
        Screen<DemoLoadingController>(DemoScreens.Loading, out var canvas);
        var dim = DemoArt.Stretched(canvas, "Dim");
        dim.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.24f, 0.16f, 0.21f, 0.6f));
        var panel = DemoArt.Panel(dim, "Panel", DemoArt.Cream, new Vector2(640, 240), Vector2.Zero);
        DemoArt.Text(panel.Transform, "Label", "Loading…", 72, DemoArt.Ink);
    }
}
