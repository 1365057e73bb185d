/*
 * Pins how a scene singleton creates, replaces and finds its instance, and how the event bus
 * orders, deduplicates and drops its listeners. Both keep static state, so the tests open a
 * HeadlessHost before they touch it, and two of them open a second host to show that the state
 * starts empty again. In the bus tests the recorders write to one shared list, which is then
 * compared with the expected calls.
 */
using Blushbox.Engine;

namespace Blushbox.Game.Tests.Data;

public class SingletonAndEventTests
{
    private sealed class Probe : MMSingleton<Probe> { }

    /// <summary>
    /// Adds its "name:event" entry before it runs the callback, so the entry is in the list even
    /// when the callback removes this very recorder.
    /// </summary>
    private sealed class Recorder(List<string> calls, string name, Action<Recorder>? onEvent = null) : MMEventListener<GameEvent>
    {
        public void OnMMEvent(GameEvent eventType)
        {
            calls.Add(name + ":" + eventType.name);
            onEvent?.Invoke(this);
        }
    }

    [Fact]
    public void Instance_is_created_once_when_no_scene_holds_one()
    {
        using var host = new HeadlessHost();

        var first = Probe.Instance;

        Assert.Same(first, Probe.Instance);
        Assert.Equal("Probe_AutoCreated", first.Name);
        Assert.Single(Scenes.FindObjectsOfType<Probe>());
        Assert.True(Probe.HasInstance);
    }

    [Fact]
    public void A_later_component_replaces_the_instance_and_a_destroyed_one_is_found_again()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<Probe>();
        var second = new SceneObject("b").AddComponent<Probe>();

        Assert.Same(second, Probe.Current);
        SceneObject.DestroyImmediate(second.SceneObject);

        // These two checks must come before Instance is read: they do not search the scene, so
        // they report nothing although the first component still lives. Instance does search, and
        // finds it.
        Assert.False(Probe.HasInstance);
        Assert.Null(Probe.TryGetInstance());
        Assert.Same(first, Probe.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_new_host_starts_without_an_instance()
    {
        using (var host = new HeadlessHost()) _ = Probe.Instance;
        using var again = new HeadlessHost();

        Assert.Null(Probe.Current);
    }

    [Fact]
    public void Listeners_are_registered_once_and_called_last_added_first()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var a = new Recorder(calls, "a");
        var b = new Recorder(calls, "b");

        MMEventManager.AddListener(a);
        MMEventManager.AddListener(b);
        // The repeated add neither gives a second call nor moves the listener: had it moved to the
        // end, "a" would be called before "b".
        MMEventManager.AddListener(a);
        GameEvent.Trigger(GameEvent.AcceptPolicy);

        Assert.Equal(["b:AcceptPolicy", "a:AcceptPolicy"], calls);
        Assert.Equal(GameEvent.AcceptPolicy, GameEvent.e.name);
    }

    [Fact]
    public void One_removal_undoes_a_duplicate_add_and_drops_the_type()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var a = new Recorder(calls, "a");

        MMEventManager.AddListener(a);
        MMEventManager.AddListener(a);
        MMEventManager.RemoveListener(a);
        // By now nothing is left to remove, and the extra call has to pass without throwing.
        MMEventManager.RemoveListener(a);
        GameEvent.Trigger("ReConnectInternet");

        Assert.Empty(calls);
        Assert.False(MMEventManager.SubscriptionExists(typeof(GameEvent), a));
    }

    [Fact]
    public void Listeners_may_remove_themselves_or_others_during_a_trigger()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var first = new Recorder(calls, "first");
        var middle = new Recorder(calls, "middle");
        Recorder? late = null;
        // The last one added runs first: it removes itself and the middle one, and adds a newcomer.
        var last = new Recorder(calls, "last", self =>
        {
            MMEventManager.RemoveListener(self);
            MMEventManager.RemoveListener(middle);
            MMEventManager.AddListener(late = new Recorder(calls, "late"));
        });
        MMEventManager.AddListener(first);
        MMEventManager.AddListener(middle);
        MMEventManager.AddListener(last);

        GameEvent.Trigger("x");
        GameEvent.Trigger("y");

        // During "x" the removed middle one is skipped and the newcomer is not yet called. During
        // "y" the newcomer comes first, because it was added after "first".
        Assert.Equal(["last:x", "first:x", "late:y", "first:y"], calls);
    }

    [Fact]
    public void Triggering_without_listeners_does_nothing_and_a_new_host_clears_the_bus()
    {
        var calls = new List<string>();
        using (var host = new HeadlessHost())
        {
            GameEvent.Trigger("nobody");
            MMEventManager.AddListener(new Recorder(calls, "old"));
        }
        using var again = new HeadlessHost();

        // Had the old subscription outlived its host, this would put "old:after" in the list.
        GameEvent.Trigger("after");

        Assert.Empty(calls);
    }
}
