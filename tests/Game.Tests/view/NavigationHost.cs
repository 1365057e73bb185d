using Blushbox.Engine;
using Blushbox.TestSupport;
using NV.View;

namespace Blushbox.Game.Tests.View;

/// <summary>A screen that writes what the manager tells it into the host's journal.</summary>
public sealed class JournalController : Controller
{
    public string Scene = "";
    public List<string> Journal = null!;

    public override string SceneName() => Scene;
    public override void OnActive(object? data) => Journal.Add($"{Scene}.OnActive({data})");
    public override void OnShown() => Journal.Add($"{Scene}.OnShown");
    public override void OnHidden() => Journal.Add($"{Scene}.OnHidden");
    public override void OnReFocus() => Journal.Add($"{Scene}.OnReFocus");
    public override void OnKeyBack()
    {
        Journal.Add($"{Scene}.OnKeyBack");
        base.OnKeyBack();
    }
}

/// <summary>An animation that notes when it starts, then reports like the base one.</summary>
public sealed class JournalAnimation : SceneAnimation
{
    public List<string> Journal = null!;
    public override void Show()
    {
        Journal.Add($"{m_Controller!.SceneName()}.Animation.Show@{Time.FrameCount}");
        base.Show();
    }

    public override void Hide()
    {
        Journal.Add($"{m_Controller!.SceneName()}.Animation.Hide@{Time.FrameCount}");
        base.Hide();
    }
}

/// <summary>A headless host with the manager object template and plain screens registered by name.</summary>
public sealed class NavigationHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public readonly List<string> Journal = new();

    public NavigationHost(params string[] screens) : this(true, screens) { }

    /// <param name="managerObject">false leaves the manager object template out, as a broken content build would.</param>
    public NavigationHost(bool managerObject, params string[] screens)
    {
        Host = new HeadlessHost();
        if (managerObject)
            Templates.Register(Manager.ManagerObjectResource, () =>
            {
                var o = new SceneObject("ManagerObject");
                o.AddComponent<ManagerObject>();
                return o;
            });
        foreach (var name in screens) RegisterScreen(name);
    }

    /// <summary>Registers a scene whose one root carries a journal controller and animation.</summary>
    public void RegisterScreen(string name, bool fullScreen = false)
    {
        Scenes.Register(name, _ =>
        {
            var root = new SceneObject(name);
            var controller = root.AddComponent<JournalController>(c =>
            {
                c.Scene = name;
                c.Journal = Journal;
                c.FullScreen = fullScreen;
            });
            controller.Animation = root.AddComponent<JournalAnimation>(a =>
            {
                a.m_Controller = controller;
                a.Journal = Journal;
            });
        });
    }

    public JournalController? Screen(string name) =>
        Scenes.FindObjectsOfType<JournalController>(includeInactive: true).FirstOrDefault(c => c.Scene == name && !c.IsDestroyed);

    public bool Settled() => Manager.Object!.GetState() == ManagerObject.State.SHIELD_OFF && !Manager.IsActiveShield();

    public void RunUntilSettled()
    {
        Host.Step();
        Assert.True(Host.RunUntil(Settled, 5f), $"navigation did not settle: {Manager.Object!.GetState()}");
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
