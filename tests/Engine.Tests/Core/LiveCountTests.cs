/*
 * Builds and tears down objects that own textures, render targets and endless routines, then
 * checks that the engine's live counts return to their starting values and that destroyed
 * components can be collected. Counts reads the three totals, which are compared with a baseline
 * taken earlier in the same test. Collection is checked through weak references made in separate
 * methods that are not inlined, so the test holds no strong reference of its own.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Core;

/// <summary>What a screen leaves behind once it is gone: nothing the engine still holds, and counts back where they were.</summary>
public class LiveCountTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>A component that owns a picture and a render texture for its lifetime, as screens do.</summary>
    private sealed class Owner : Component
    {
        /// <summary>
        /// Stays null until OnCreate runs, so OnDestroyed has to cope with an owner that never
        /// became active.
        /// </summary>
        public Texture2D? Picture;
        public RenderTexture? Target;
        public readonly byte[] Payload = new byte[64 * 1024];

        protected internal override void OnCreate()
        {
            Picture = new Texture2D(16, 16);
            Target = new RenderTexture(32, 32);
            // The routine never ends by itself, so the engine must let go of it when the component
            // is destroyed, or it would keep the component reachable.
            StartRoutine(Blink());
        }

        protected internal override void OnFrame() => Transform.LocalRotation += 1;

        protected internal override void OnDestroyed()
        {
            Picture?.Dispose();
            Target?.Release();
        }

        private IEnumerator Blink()
        {
            while (true) yield return Wait.Seconds(0.1f);
        }
    }

    private sealed class Plain : Component { }

    /// <summary>
    /// Makes 6 Owners, each with a texture and a render target, and 6 Plains, one of which is
    /// destroyed at once.
    /// </summary>
    private static void BuildScreen()
    {
        var root = new SceneObject("Screen");
        root.AddComponent<Owner>();
        for (var i = 0; i < 5; i++)
        {
            var child = new SceneObject($"Row{i}", root.Transform);
            child.AddComponent<Owner>();
            child.AddComponent<Plain>();
        }
        // Parts that go before the screen does: a lone component and a whole object.
        Component.Destroy(new SceneObject("Gone", root.Transform).AddComponent<Plain>());
        // The 0.2 s delay runs out within the 0.3 s each screen stays open, so this object goes
        // before its scene is unloaded.
        SceneObject.Destroy(new SceneObject("Temporary", root.Transform), 0.2f);
    }

    /// <summary>
    /// Inlined into the test, o and c could stay alive in the caller's stack frame and keep the
    /// component from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MakeAndDestroy()
    {
        var o = new SceneObject("Popup");
        var c = o.AddComponent<Owner>();
        EngineLoop.Frame(1 / 60f);
        SceneObject.Destroy(o);
        return new WeakReference(c);
    }

    [Fact]
    public void A_destroyed_component_is_garbage_without_waiting_for_a_pause_or_quit()
    {
        var gone = MakeAndDestroy();
        _host.Step(2);

        // The second collection picks up what was only kept alive by finalizers waiting to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void Counts_follow_what_is_made_and_released()
    {
        var (components, textures, targets) = Counts();

        var o = new SceneObject("O");
        var owner = o.AddComponent<Owner>();
        var inactive = new SceneObject("Inactive");
        inactive.SetActive(false);
        inactive.AddComponent<Plain>();
        _host.Step();
        // Two components: the Owner, and the Plain on the inactive object, which counts from being
        // added although it was never active.
        Assert.Equal((components + 2, textures + 1, targets + 1), Counts());

        // Released twice, used again, released again: each counts once at a time.
        owner.Target!.Release();
        owner.Target.Release();
        owner.Picture!.Dispose();
        owner.Picture.Dispose();
        Assert.Equal((components + 2, textures, targets), Counts());

        // No step follows, so outside a frame Destroy must take effect at once. OnDestroyed
        // releases the owner's picture and target again, and the counts must not fall below the
        // baseline.
        SceneObject.Destroy(o);
        SceneObject.Destroy(inactive);
        Assert.Equal((components, textures, targets), Counts());
    }

    [Fact]
    public void Screens_opened_and_closed_hundreds_of_times_leave_the_counts_where_they_were()
    {
        Scenes.Register("Popup", _ => BuildScreen());
        Scenes.Register("Base", _ => new SceneObject("Base").AddComponent<Plain>());
        Scenes.Load("Base");
        _host.Step();
        var before = Counts();
        WeakReference? first = null;

        for (var cycle = 0; cycle < 300; cycle++)
        {
            Scenes.Load("Popup", LoadMode.Additive);
            _host.Step();
            // Taken in the first cycle only, so by the end this component has had almost 300
            // cycles in which to be let go.
            first ??= WeakOwnerOf("Popup");
            _host.RunFor(0.3f);
            if (cycle % 50 == 0) _host.Pause(true);
            Scenes.UnloadAsync(Scenes.GetSceneByName("Popup"));
            _host.Step();
            if (cycle % 3 == 0)
            {
                // Every third cycle replaces Base with a fresh copy holding one Plain, so the
                // count for an idle base scene stays the same.
                Scenes.Load("Base");
                _host.Step();
            }
        }

        Assert.Equal(before, Counts());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first!.IsAlive);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Kept out of line so that the strong reference from GetComponent ends with this call and only
    /// the weak one reaches the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakOwnerOf(string scene) =>
        new(Scenes.GetSceneByName(scene)!.RootObjects[0].GetComponent<Owner>());

    private static (int Components, int Textures, int Targets) Counts() =>
        (EngineStats.LiveComponents, EngineStats.LiveTextures, EngineStats.LiveRenderTargets);
}
