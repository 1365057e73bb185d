using System.Collections;
using Blushbox.Engine;

namespace NV.View;

/// <summary>Example screens of the navigation library: how Load, Add, Close and the loading overlay are used.</summary>
public static class DemoScreens
{
    public const string Top = "DTop";
    public const string Select = "DSelect";
    public const string Game = "DGame";
    public const string Popup = "DPopup";
    public const string Loading = "DLoading";
    public const string Template = "Template";
}

/// <summary>
/// The starting point for a new screen: copy it, rename it and fill in what the screen does at each step of its life.
/// Opened with <c>Manager.Add("Template")</c> it shows a panel with a close button; the back key closes it too.
/// </summary>
public sealed class TemplateController : Controller
{
    public override string SceneName() => DemoScreens.Template;

    /// <summary>The data given to <c>Load</c> or <c>Add</c> arrives here, before the screen is shown.</summary>
    public override void OnActive(object? data) { }

    /// <summary>The show animation has finished: the screen takes input from now on.</summary>
    public override void OnShown() { }

    /// <summary>A popup over this screen has closed.</summary>
    public override void OnReFocus() { }
}

/// <summary>Opened directly by the engine, it hands the demo over to the manager after a second.</summary>
public sealed class DemoStart : Component
{
    /// <summary>Seconds of each half of the full-screen fade; below 0 keeps the manager's own.</summary>
    public float fadeDuration = -1f;
    /// <summary>Opens a popup over the top screen once it has been shown, to look at a popup and its shield.</summary>
    public bool openPopup;

    protected override void OnFirstFrame()
    {
        // Only the first start hands over; the top screens the manager loads later carry one too.
        if (Manager.LoadingSceneName != null) return;
        // The start outlives the scene it came with, which the first load replaces.
        SceneObject.DontDestroyOnLoad(SceneObject);
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return Wait.Seconds(1f);
        if (fadeDuration >= 0) Manager.SceneFadeDuration = fadeDuration;
        Manager.LoadingSceneName = DemoScreens.Loading;
        Manager.Load(DemoScreens.Top);
        if (openPopup)
        {
            yield return Wait.Until(() => Manager.MainController is DemoTopController && !Manager.IsActiveShield());
            Manager.Add(DemoScreens.Popup, "Popup1");
        }
        SceneObject.Destroy(SceneObject);
    }
}

public sealed class DemoTopController : Controller
{
    public override string SceneName() => DemoScreens.Top;

    /// <summary>Two popups in a row: each gets its own data, the second on top.</summary>
    public void OpenPopups()
    {
        Manager.Add(DemoScreens.Popup, "Popup1");
        Manager.Add(DemoScreens.Popup, "Popup2");
    }

    public void OpenSelect() => Manager.Add(DemoScreens.Select);
}

public sealed class DemoPopupController : Controller
{
    public string Title { get; private set; } = "";
    public event Action<string>? TitleChanged;

    public override string SceneName() => DemoScreens.Popup;

    public override void OnActive(object? data)
    {
        Title = data as string ?? "";
        TitleChanged?.Invoke(Title);
    }
}

public sealed class DemoSelectController : Controller
{
    public override string SceneName() => DemoScreens.Select;

    public void StartGame() => Manager.Load(DemoScreens.Game);
}

public sealed class DemoGameController : Controller
{
    public override string SceneName() => DemoScreens.Game;

    /// <summary>Shows the loading overlay for a second, then goes back to the top screen.</summary>
    public void BackToTop() => StartRoutine(ShowLoadingThenTop());

    private IEnumerator ShowLoadingThenTop()
    {
        Manager.LoadingAnimation(true);
        yield return Wait.Seconds(1f);
        Manager.LoadingAnimation(false);
        Manager.Load(DemoScreens.Top);
    }
}

public sealed class DemoLoadingController : Controller
{
    public override string SceneName() => DemoScreens.Loading;
}
