using System.Numerics;
using Blushbox.Engine;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.Game.Tests.TestKit;

/// <summary>
/// The game on a headless host with a fresh data folder and every scene registered, driven as a player would drive
/// it: open a registered scene the way <c>--scene</c> does, step frames or seconds, tap or drag at objects found by
/// name, read what is on top of the navigation stack, and see every error logged on the way.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    private readonly TempFolder _data = new("blushbox-screen");

    public HeadlessHost Host { get; }

    /// <summary>The name-finding and gesture core the autoplay uses too, on the host's pointer.</summary>
    public ScreenDriver Driver { get; }
    public LogCapture Log { get; } = new();

    public ScreenHost()
    {
        Host = new HeadlessHost(_data.Path);
        Driver = new ScreenDriver(Host.Pointer);
        GameScenes.RegisterAll();
    }

    /// <summary>A host with <paramref name="scene"/> opened (not yet waited for).</summary>
    public static ScreenHost Opening(string scene)
    {
        var screens = new ScreenHost();
        screens.Open(scene);
        return screens;
    }

    public string DataFolder => _data.Path;

    /// <summary>Errors and exceptions logged since the host started.</summary>
    public IReadOnlyList<string> Errors => Log.Errors.ToList();

    /// <summary>The screen on top of the navigation stack.</summary>
    public Controller? Top => Manager.TopController();

    /// <summary>Opens a registered scene as the desktop's <c>--scene</c> does: a popup over the preview backdrop, anything else on its own.</summary>
    public void Open(string scene)
    {
        Assert.True(GameScenes.Find(scene) != null, $"'{scene}' is not in the scene registry");
        ScenePreview.Open(scene);
        Host.Step();
    }

    /// <summary>Opens a registered screen and waits until it is on top and shown, taking input.</summary>
    public T Open<T>(string scene) where T : Controller
    {
        Open(scene);
        Assert.True(Host.RunUntil(() => Top is T, 5), $"{typeof(T).Name} did not come on top; top is {Top?.GetType().Name ?? "nothing"}");
        Settle();
        return (T)Top!;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 5) => Host.RunUntil(condition, timeoutSeconds);

    /// <summary>Runs until no fade, show or hide animation holds the navigation shield up, and the show animation has ended.</summary>
    public void Settle(float timeoutSeconds = 5)
    {
        Assert.True(Host.RunUntil(() => !Manager.IsActiveShield(), timeoutSeconds), "the navigation shield stayed up");
        Host.RunFor(Manager.SceneAnimationDuration + 0.1f);
    }

    /// <summary>
    /// The one active object whose name, or whose path ending (<c>"Sound/On"</c>), is <paramref name="name"/>.
    /// Fails the test when there is none or more than one.
    /// </summary>
    public SceneObject Find(string name)
    {
        var found = ScreenDriver.FindOne(name, out var problem);
        Assert.True(found != null, problem);
        return found!;
    }

    /// <summary>The component <typeparamref name="T"/> on the object <see cref="Find"/> finds.</summary>
    public T Find<T>(string name) where T : Component =>
        Find(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Taps the centre of the named UI object and lets the frames of the tap run.</summary>
    public void Tap(string name) => UiDriver.Tap(Host, Find(name));

    /// <summary>Presses on the named UI object, moves by <paramref name="by"/> screen pixels in <paramref name="steps"/> frames and lets go.</summary>
    public void Drag(string name, Vector2 by, int steps = 10)
    {
        Driver.Drag(Find(name), by, steps);
        Host.Step(steps + 3);
    }

    /// <summary>A fresh press of the back key: one frame released, then one frame down.</summary>
    public void PressBack()
    {
        Host.Step();
        Host.TapKey(Keys.Escape);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        _data.Dispose();
    }
}
