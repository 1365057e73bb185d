/*
 * Tests loading and unloading of scenes through the static Scenes class. The constructor registers
 * three small scenes, A, B and C, and writes each loaded or unloaded event into a list. Loads and
 * unloads are only requests: the tests make them, step the headless host, and then look at events,
 * scene lists and objects. Later tests cover objects made during an unload, loads asked for from
 * an event, unknown names, persistent objects and garbage collection between screens.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    private sealed class Marker : Component
    {
        public string Label = "";
    }

    public SceneTests()
    {
        // Each scene gets two roots, the first with a Marker that names its scene, so a found
        // Marker tells which scene it came from.
        foreach (var name in new[] { "A", "B", "C" })
            Scenes.Register(name, _ =>
            {
                new SceneObject(name + "-root1").AddComponent<Marker>(m => m.Label = name);
                new SceneObject(name + "-root2");
            });
        // The root names are read while the event runs, which proves the scene is already built by
        // then. Only strings are kept, so the list holds no scene alive.
        Scenes.SceneLoaded += (s, mode) =>
            _events.Add($"loaded {s.Name} {mode} roots={string.Join(",", s.RootObjects.Select(r => r.Name))}");
        Scenes.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void LoadsCompleteInRequestOrderInALaterFrame()
    {
        var a = Scenes.Load("A");
        Scenes.Load("B", LoadMode.Additive);
        Scenes.Load("C", LoadMode.Additive);
        Assert.False(a.IsDone);
        Assert.Empty(_events);
        // One step completes all three requests, in the order they were made.
        _host.Step();
        Assert.True(a.IsDone);
        Assert.Equal(new[]
        {
            "unloaded Untitled",
            "loaded A Single roots=A-root1,A-root2",
            "loaded B Additive roots=B-root1,B-root2",
            "loaded C Additive roots=C-root1,C-root2",
        }, _events);
        // Additive loads leave the active scene as it was, so A stays active although C came last.
        Assert.Equal("A", Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "A", "B", "C" }, Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void SingleLoadReplacesEverythingButPersistentObjects()
    {
        Scenes.Load("A");
        _host.Step();
        var keeper = new SceneObject("Keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Taken while A is the only loaded scene; once B is there, two Markers could be found.
        var dropped = Scenes.FindObjectOfType<Marker>()!.SceneObject;
        Scenes.Load("B", LoadMode.Additive);
        _host.Step();
        // A single load clears out both A and B, the additive one included. Only the object marked
        // persistent stays.
        Scenes.Load("C");
        _host.Step();

        Assert.Equal(new[] { "C" }, Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(dropped.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.IsPersistent);
        Assert.Equal("C", Scenes.FindObjectOfType<Marker>()!.Label);
    }

    [Fact]
    public void UnloadAsyncDestroysTheSceneOnTheNextFrame()
    {
        Scenes.Load("A");
        var b = Scenes.Load("B", LoadMode.Additive);
        _host.Step();
        // The roots are fetched before the unload, so their destruction can be checked afterwards.
        var roots = b.Scene!.GetRootObjects();
        var op = Scenes.UnloadAsync(b.Scene);
        // UnloadAsync has only noted the request so far; the objects live until the next step.
        Assert.False(roots[0].IsDestroyed);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.All(roots, r => Assert.True(r.IsDestroyed));
        Assert.False(b.Scene.IsLoaded);
        Assert.Equal("unloaded B", _events[^1]);
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Static, so a ticker that still runs is counted even if no search finds its object.
        /// </summary>
        public static int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>On its way out it leaves something behind: a new root, or a child of its own object.</summary>
    private sealed class Spawner : Component
    {
        public bool AsChild;
        /// <summary>
        /// Runs in the middle of the unload, so the new object appears while its scene is being
        /// taken down.
        /// </summary>
        protected internal override void OnDestroyed() =>
            new SceneObject("left-behind", AsChild ? Transform : null).AddComponent<Ticker>();
    }

    /// <summary>
    /// In the surviving case S is loaded beside the start scene, which stays active and so receives
    /// the new root. After a single load S is itself the active scene, and a new root goes down
    /// with it. A child goes with its parent in either mode.
    /// </summary>
    [Theory]
    [InlineData(false, LoadMode.Single, false)]
    [InlineData(true, LoadMode.Single, false)]
    [InlineData(true, LoadMode.Additive, false)]
    // A new root made while a scene that is not the active one unloads joins the active scene, like any other.
    [InlineData(false, LoadMode.Additive, true)]
    public void ObjectsMadeWhileASceneUnloadsGoWithItOrJoinTheActiveScene(bool asChild, LoadMode mode, bool survives)
    {
        Scenes.Register("S", _ => new SceneObject("spawner").AddComponent<Spawner>(x => x.AsChild = asChild));
        var s = Scenes.Load("S", mode);
        _host.Step();
        if (mode == LoadMode.Single) Scenes.Load("A");
        else Scenes.UnloadAsync(s.Scene);
        _host.Step();

        // Reset after the unload, so the count covers just the three frames that follow.
        Ticker.Frames = 0;
        _host.Step(3);
        Assert.Empty(s.Scene!.RootObjects);
        // Inactive objects are included, so a leftover that was merely switched off would be found
        // too.
        var found = Scenes.FindObjectOfType<Ticker>(includeInactive: true);
        if (survives)
        {
            Assert.Same(Scenes.ActiveScene, found?.SceneObject.Scene);
            Assert.Equal(3, Ticker.Frames);
        }
        else
        {
            Assert.Null(found);
            Assert.Equal(0, Ticker.Frames);
        }
    }

    [Fact]
    public void LoadRequestedFromTheLoadedEventCompletesNextFrame()
    {
        var chained = false;
        // The flag lets the chained load be asked for once only.
        Scenes.SceneLoaded += (s, _) =>
        {
            if (s.Name == "A" && !chained)
            {
                chained = true;
                Scenes.Load("B", LoadMode.Additive);
            }
        };
        Scenes.Load("A");
        _host.Step();
        // A request made while loads are being completed waits for the next step, so a chain of
        // loads moves one link a frame.
        Assert.Null(Scenes.GetSceneByName("B"));
        _host.Step();
        Assert.NotNull(Scenes.GetSceneByName("B"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndLeavesTheWorldAlone()
    {
        Scenes.Load("A");
        _host.Step();
        // This is a single load, the mode that would normally replace A. An unknown name must be
        // noticed before A is torn down.
        var op = Scenes.Load("Nope");
        _host.Step();
        // The operation still finishes, with no scene, so code waiting on it does not hang.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Equal("A", Scenes.ActiveScene.Name);
        Assert.Contains(_log.Errors, m => m.Contains("'Nope'"));
    }

    [Fact]
    public void ObjectsMadeAtRunTimeJoinTheActiveSceneAndChildrenFollowTheirParent()
    {
        Scenes.Load("A");
        _host.Step();
        var o = new SceneObject("Runtime");
        Assert.Equal("A", o.Scene!.Name);
        var child = new SceneObject("Child", o.Transform);
        SceneObject.DontDestroyOnLoad(child); // marks the whole root
        Assert.True(o.IsPersistent);
        Assert.Same(Scenes.PersistentScene, child.Scene);
    }

    private sealed class Holder : Component
    {
        /// <summary>
        /// 4 MiB goes on the large object heap, which .NET frees only in a full collection, so a
        /// small collection by chance does not clear it.
        /// </summary>
        public byte[] Payload = new byte[4 << 20];
    }

    [Fact]
    public void A_screen_left_is_collected_before_the_next_is_built_when_the_game_asks()
    {
        // The setting is static, so the old value is put back at the end for the tests that
        // follow.
        var before = Scenes.CollectBetweenScreens;
        Scenes.CollectBetweenScreens = true;
        try
        {
            WeakReference? left = null;
            bool? aliveWhileBuilding = null;
            // The weak reference watches the payload without keeping it alive. The object is made
            // inside the callback, so the test method holds no strong reference that would spoil
            // the result.
            Scenes.Register("Big", _ => left = new WeakReference(new SceneObject("big").AddComponent<Holder>().Payload));
            // Read while the next scene is being built, the moment by which the old one should be
            // gone.
            Scenes.Register("Next", _ => aliveWhileBuilding = left!.IsAlive);
            Scenes.Load("Big");
            _host.Step();
            Scenes.Load("Next");
            _host.Step();

            // Gone already: nothing of the engine holds a screen it has left.
            Assert.False(aliveWhileBuilding);

            // Asked once to leave it: the next load does not collect, the one after does again.
            Scenes.Load("Big");
            _host.Step();
            // Applies to one load only. With no collection the payload is still in memory, which
            // also shows that the earlier false came from the collection.
            Scenes.LeaveNextUncollected();
            Scenes.Load("Next");
            _host.Step();
            Assert.True(aliveWhileBuilding);
            Scenes.Load("Big");
            _host.Step();
            Scenes.Load("Next");
            _host.Step();
            Assert.False(aliveWhileBuilding);
        }
        finally { Scenes.CollectBetweenScreens = before; }
    }
}
