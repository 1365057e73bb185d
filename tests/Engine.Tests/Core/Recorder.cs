/*
 * Turns the lifecycle hooks of a component into lines of text such as "a.frame3", so a test can
 * compare the order of calls across several objects that share one journal.
 */
using Blushbox.Engine;

namespace Blushbox.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Has to be set before the first hook arrives, since Note writes to it without a null check.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag = "";
    public Action<Recorder>? OnFrameAction;

    private void Note(string hook) => Journal.Add($"{Tag}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame()
    {
        // Noted before the action runs, so whatever the action causes appears after this frame's
        // line.
        Note("frame" + Time.FrameCount);
        OnFrameAction?.Invoke(this);
    }
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnAppQuit() => Note("quit");
}
