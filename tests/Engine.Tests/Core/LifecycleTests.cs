/*
 * Checks the order in which the engine calls a component's lifecycle methods, using Recorder
 * components that write tagged entries to one shared journal. A test builds objects, steps the
 * host and compares the journal, so the order of entries is the order of calls across components.
 * Frame entries carry the host's frame number. Each test gets its own host, log capture and
 * journal.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Journal and Tag are set in the callback, so that the create entry already finds its journal
    /// and carries the tag.
    /// </summary>
    private Recorder Add(SceneObject o, string tag) =>
        o.AddComponent<Recorder>(r => { r.Journal = _journal; r.Tag = tag; });

    [Fact]
    public void FreshSceneCreatesAndEnablesInOrderBeforeTheLoadedEventThenStartsBeforeFrames()
    {
        Scenes.Register("S", _ =>
        {
            var a = new SceneObject("A");
            Add(a, "a");
            var b = new SceneObject("B", a.Transform);
            Add(b, "b");
            var hidden = new SceneObject("Hidden");
            // Switched off before its component is added, so no "h" entry may appear in the
            // expected journal.
            hidden.SetActive(false);
            Add(hidden, "h");
            // Fields set after AddComponent inside a build are in place before OnCreate runs.
            _journal.Add("built");
        });
        Scenes.SceneLoaded += (s, mode) => _journal.Add($"loaded:{s.Name}:{mode}");
        Scenes.Load("S");
        _host.Step(2);

        // "built" comes first because creation waits until the build callback returns. Each
        // component is then created and enabled before the next one, the loaded event follows, and
        // "first" runs for both before either gets a frame.
        Assert.Equal(
            new[] { "built", "a.create", "a.enable", "b.create", "b.enable", "loaded:S:Single",
                    "a.first", "b.first", "a.frame1", "b.frame1", "a.frame2", "b.frame2" },
            _journal);
    }

    [Fact]
    public void InactiveObjectsGetNoFramesAndWakeWhenActivated()
    {
        var o = new SceneObject("O");
        o.SetActive(false);
        Add(o, "o");
        _host.Step(2);
        Assert.Empty(_journal);

        o.SetActive(true);
        _host.Step();
        o.SetActive(false);
        _host.Step();
        // The number is the host's frame count, not the component's own: two frames passed while
        // it was inactive, so its first is frame3.
        Assert.Equal(new[] { "o.create", "o.enable", "o.first", "o.frame3", "o.disable" }, _journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndDisabledComponentsKeepQuiet()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        var c = Add(child, "c");
        _host.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching off a parent changes only what the child works out from its ancestors; its own
        // flag stays on, so it can come back with the parent.
        Assert.True(child.ActiveSelf);
        Assert.Contains("c.disable", _journal);

        parent.SetActive(true);
        c.Enabled = false;
        // Cleared after disabling, so only frames from the next two steps could fail the check.
        _journal.Clear();
        _host.Step(2);
        Assert.DoesNotContain(_journal, e => e.StartsWith("c.frame"));
    }

    [Fact]
    public void DestroyDuringAFrameIsDeferredToTheEndOfThatFrame()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // a runs before b within a frame, so an immediate destroy in frame 2 would cost b that
        // frame.
        Add(a, "a").OnFrameAction = r => { if (Time.FrameCount == 2) SceneObject.Destroy(b); };
        Add(b, "b");
        _host.Step(3);

        // b still gets frame 2 (destroys wait for the frame's end), then nothing more.
        Assert.Equal(new[] { "a.frame1", "b.frame1", "a.frame2", "b.frame2", "b.disable", "b.destroyed", "a.frame3" },
            _journal.Where(e => !e.EndsWith(".create") && !e.EndsWith(".enable") && !e.EndsWith(".first")));
        Assert.True(b.IsDestroyed);
        Assert.False(b.Exists());
    }

    [Fact]
    public void DestroyingAnObjectTakesItsChildrenAndDelayedDestroyWaitsForGameTime()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        Add(child, "c");
        _host.Step();
        SceneObject.Destroy(parent, 0.5f);
        // The 0.5 s delay is 30 frames at 60 per second: after 29 the object must still be there,
        // and the 30th takes it and its child.
        _host.Step(29);
        Assert.False(child.IsDestroyed);
        _host.Step(1);
        Assert.True(child.IsDestroyed);
        Assert.True(parent.IsDestroyed);
        Assert.Contains("c.destroyed", _journal);
    }

    [Fact]
    public void AnExceptionInOneComponentDoesNotStopTheOthers()
    {
        var a = new SceneObject("A");
        // a is added first and runs first, so b's entry shows that the frame went on after the
        // throw.
        Add(a, "a").OnFrameAction = _ => throw new InvalidOperationException("boom");
        Add(new SceneObject("B"), "b");
        _host.Step();
        Assert.Contains("b.frame1", _journal);
        Assert.Contains(_log.Errors, m => m.Contains("boom"));
    }

    [Fact]
    public void QuitReachesEveryCreatedComponent()
    {
        Add(new SceneObject("A"), "a");
        var never = new SceneObject("Never");
        never.SetActive(false);
        Add(never, "n");
        _host.Step();
        // Disposing the host is what sends quit. The test's own Dispose calls it again, so the
        // host has to accept a second call.
        _host.Dispose();
        Assert.Contains("a.quit", _journal);
        // Its object was never active, so the component was never created and has no quit to
        // receive.
        Assert.DoesNotContain("n.quit", _journal);
    }
}
