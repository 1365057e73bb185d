using NV.View;

/// <summary>
/// The starting point for a new screen: copy it, rename it and fill in what the screen does at each step of its life.
/// Opened with <c>Manager.Add("Template")</c> it shows a panel with a close button; the back key closes it too.
/// </summary>
public sealed class TemplateController : Controller
{
    public const string TEMPLATE_SCENE_NAME = "Template";

    public override string SceneName() => TEMPLATE_SCENE_NAME;

    /// <summary>The data given to <c>Load</c> or <c>Add</c> arrives here, before the screen is shown.</summary>
    public override void OnActive(object? data) { }

    /// <summary>The show animation has finished: the screen takes input from now on.</summary>
    public override void OnShown() { }

    /// <summary>A popup over this screen has closed.</summary>
    public override void OnReFocus() { }
}
