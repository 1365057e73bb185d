using System.Collections;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Platform;
using NV.View;

/// <summary>How long and how the autoplay plays.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Whole visits to play before quitting.</summary>
    public int Visits { get; init; } = 1;

    /// <summary>The seed of every choice the autoplay makes (and of the engine's random numbers); null picks one.</summary>
    public int? Seed { get; init; }

    /// <summary>Quit the game when the last visit ends.</summary>
    public bool QuitWhenDone { get; init; } = true;

    /// <summary>The longest one screen may take before the autoplay calls itself stuck (unscaled seconds).</summary>
    public float ScreenTimeoutSeconds { get; init; } = 120f;

    /// <summary>Called with a short name ("03-showroom") at each screen the autoplay plays, to keep a picture of it; null: none.</summary>
    public Action<string>? Snapshot { get; init; }

    /// <summary>Draw a small marker where the autoplay's finger is (the window demo, where no system pointer shows it).</summary>
    public bool ShowFinger { get; init; }
}

/// <summary>
/// What one visit left behind: its game time and wall time (the collection after it not counted), the live counts
/// after it, with the managed heap after a full collection.
/// </summary>
public sealed record AutoplayVisit(int Number, float Seconds, double WallSeconds, long ManagedBytes, int LiveTextures, int LiveRenderTargets, int LiveComponents, int Stage);

/// <summary>
/// One screen's player: what a player does on that screen, as a routine of frames. It starts when the screen it
/// plays is built (registered with a controller), otherwise it is skipped with one log line a run.
/// </summary>
public abstract class AutoplayPlayer
{
    /// <summary>The registered scene this player plays.</summary>
    public abstract string Scene { get; }

    /// <summary>True once the scene is registered with its controller; a screen still to be built is skipped.</summary>
    public virtual bool Available => GameScenes.Find(Scene)?.Controller != null;

    /// <summary>What happens instead when the screen is not built yet; says so once a run. Null: nothing.</summary>
    public virtual IEnumerator? Skipped(Autoplay play) => null;

    /// <summary>Plays the screen: each <c>yield return null</c> is one frame; a yielded routine runs to its end first.</summary>
    public abstract IEnumerator Play(Autoplay play);
}

/// <summary>Thrown inside a player when the screen does not do what a player would see it do.</summary>
public sealed class AutoplayStuckException(string message) : Exception(message);

/// <summary>
/// Plays whole visits of the game by itself, through the pointer a player would use: each frame it advances the
/// current screen's player by one step, and the pointer gestures it queues are fed to the game by the host, like the
/// mouse. The same code runs in the window and headless.
/// </summary>
public sealed class Autoplay
{
    public const string LogPrefix = "Autoplay: ";

    private readonly IReadOnlyList<AutoplayPlayer> _plan;
    private readonly Stack<IEnumerator> _routines = new();
    private readonly HashSet<string> _saidOnce = new();
    private readonly List<AutoplayVisit> _visits = new();
    private IEnumerator? _main;
    private float _visitStarted;
    private readonly System.Diagnostics.Stopwatch _visitWall = new();

    public Autoplay(AutoplayOptions options, PointerDriver pointer, IReadOnlyList<AutoplayPlayer>? plan = null)
    {
        Options = options;
        Seed = options.Seed ?? Environment.TickCount;
        Random = new Random(Seed);
        Driver = new ScreenDriver(pointer);
        _plan = plan ?? AutoplayPlan.Visit;
    }

    public AutoplayOptions Options { get; }
    public int Seed { get; }
    public Random Random { get; }
    public ScreenDriver Driver { get; }

    /// <summary>The visit being played, from 1.</summary>
    public int Visit { get; private set; }

    /// <summary>The player on the screen now (null before the first frame and after the last visit).</summary>
    public AutoplayPlayer? Current { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The reason the autoplay stopped before its last visit ended, or null.</summary>
    public string? Failure { get; private set; }

    public IReadOnlyList<AutoplayVisit> Visits => _visits;

    /// <summary>The one autoplay running in this process, if any.</summary>
    public static Autoplay? Running { get; private set; }

    static Autoplay() => EngineRuntime.OnReset(() => Running = null);

    /// <summary>Starts playing: a persistent object advances the autoplay once a frame.</summary>
    public static Autoplay Start(AutoplayOptions options, PointerDriver pointer, IReadOnlyList<AutoplayPlayer>? plan = null)
    {
        var play = new Autoplay(options, pointer, plan);
        Rand.Seed(play.Seed);
        // The local ad network fills and waits at random unless its settings fix a seed: the autoplay's seed fixes it,
        // or one seed would play a rewarded item won in one run and refused in the next.
        PlatformServices.Settings = PlatformServices.Settings.WithDefault("ads", "seed", play.Seed);
        var runner = new SceneObject("Autoplay");
        SceneObject.DontDestroyOnLoad(runner);
        runner.AddComponent<AutoplayRunner>(r => r.Play = play);
        if (options.ShowFinger) AutoplayFinger.Create(pointer);
        Running = play;
        Log.Info($"{LogPrefix}{options.Visits} visit{(options.Visits == 1 ? "" : "s")}, seed {play.Seed}");
        return play;
    }

    /// <summary>Advances the autoplay by one frame.</summary>
    public void Frame()
    {
        if (Done) return;
        _main ??= Run();
        try
        {
            while (true)
            {
                var top = _routines.Count > 0 ? _routines.Peek() : _main;
                if (!top.MoveNext())
                {
                    if (_routines.Count == 0) { Finish(null); return; }
                    _routines.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested) { _routines.Push(nested); continue; }
                return;
            }
        }
        catch (Exception e)
        {
            var where = Current == null ? "" : $" on \"{Current.Scene}\"";
            Finish(e is AutoplayStuckException ? $"stuck{where} in visit {Visit}: {e.Message}" : $"failed{where} in visit {Visit}: {e}");
        }
    }

    private void Finish(string? failure)
    {
        Done = true;
        Current = null;
        _routines.Clear();
        Failure = failure;
        if (failure != null) Log.Error(LogPrefix + failure);
        else Log.Info($"{LogPrefix}{_visits.Count} visit{(_visits.Count == 1 ? "" : "s")} played");
        if (Options.QuitWhenDone) App.Quit();
    }

    private IEnumerator Run()
    {
        for (Visit = 1; Visit <= Options.Visits; Visit++)
        {
            _visitStarted = Time.UnscaledTime;
            _visitWall.Restart();
            foreach (var player in _plan)
            {
                Current = player;
                if (!player.Available)
                {
                    if (GameScenes.Find(player.Scene)?.Controller == null)
                        Once($"skip {player.Scene}", $"\"{player.Scene}\" is not built as a screen yet; skipped");
                    if (player.Skipped(this) is { } instead) yield return instead;
                    continue;
                }
                yield return player.Play(this);
            }
            Current = null;
            // Until the next step this routine still holds the last player's, and with it the screen that player
            // last saw (the gallery and every picture it loaded): let it go before counting what is left. A closed
            // screen's work on other threads (pictures still decoding) ends on the wall clock: wait for that too,
            // outside the visit's times.
            var seconds = Time.UnscaledTime - _visitStarted;
            var wall = _visitWall.Elapsed.TotalSeconds;
            var settled = System.Diagnostics.Stopwatch.StartNew();
            var until = Time.UnscaledTime + SettleSeconds;
            do yield return null;
            while (Time.UnscaledTime < until ||
                   (settled.Elapsed.TotalSeconds < SettleSeconds / 2 && Time.UnscaledTime < until + 60 * SettleSeconds));
            EndVisit(seconds, wall);
        }
    }

    /// <summary>
    /// How long a visit's end is left to settle before it is counted: game seconds, and half as many of wall time
    /// unless frames run so fast that a minute of game time passes first.
    /// </summary>
    private const float SettleSeconds = 1f;

    private void EndVisit(float seconds, double wall)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var visit = new AutoplayVisit(Visit, seconds, wall, GC.GetTotalMemory(forceFullCollection: true),
            EngineStats.LiveTextures, EngineStats.LiveRenderTargets, EngineStats.LiveComponents, User.StageId);
        _visits.Add(visit);
        Log.Info($"{LogPrefix}visit {visit.Number} of {Options.Visits} played in {visit.Seconds:0.0} s ({visit.WallSeconds:0.00} s of wall time); " +
                 $"managed {visit.ManagedBytes / 1024.0 / 1024.0:0.00} MB after a full collection, " +
                 $"{visit.LiveTextures} textures, {visit.LiveRenderTargets} render targets, {visit.LiveComponents} components, " +
                 $"resident {Environment.WorkingSet / 1024.0 / 1024.0:0} MB; " +
                 $"stage {visit.Stage} saved");
    }

    /// <summary>Logs a line the first time this run; the same key again says nothing.</summary>
    public void Once(string key, string message)
    {
        if (_saidOnce.Add(key)) Log.Info(LogPrefix + message);
    }

    public void Say(string message) => Log.Info(LogPrefix + message);

    private int _snapshots;

    /// <summary>Keeps a picture of the screen as it stands, numbered in order and named by the visit and the moment.</summary>
    public void Snap(string moment)
    {
        if (Options.Snapshot is not { } keep) return;
        var name = $"{++_snapshots:00}-v{Visit}-{moment}";
        keep(name);
        Log.Debug($"{LogPrefix}picture {name}");
    }

    /// <summary>Waits a moment for the screen to settle, then keeps a picture of it (nothing without a snapshot taker).</summary>
    public IEnumerator SnapAfter(string moment, float seconds = 0.6f)
    {
        if (Options.Snapshot == null) yield break;
        yield return Wait(seconds);
        Snap(moment);
        yield return null;
    }

    // The small routines players are made of.

    /// <summary>Waits this many unscaled seconds.</summary>
    public IEnumerator Wait(float seconds)
    {
        var until = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < until) yield return null;
    }

    /// <summary>Waits until the condition holds; stuck after the timeout.</summary>
    public IEnumerator WaitUntil(Func<bool> condition, string what, float? timeoutSeconds = null)
    {
        var seconds = timeoutSeconds ?? Options.ScreenTimeoutSeconds;
        var until = Time.UnscaledTime + seconds;
        // Work on other threads (pictures decoding) keeps the wall clock: a headless run's frames outpace it, so the
        // wait is over only when both clocks say so.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (Time.UnscaledTime > until && wall.Elapsed.TotalSeconds > seconds) throw new AutoplayStuckException($"waited {timeoutSeconds ?? Options.ScreenTimeoutSeconds:0.#} s for {what}");
            yield return null;
        }
    }

    /// <summary>Waits until the screen of <typeparamref name="T"/> is on top and no fade or show holds input back.</summary>
    public IEnumerator WaitForScreen<T>(Func<T, bool>? ready = null) where T : Controller =>
        WaitUntil(() => Manager.TopController() is T top && (ready == null || ready(top)) && !Manager.IsActiveShield(),
            $"the {typeof(T).Name} screen (on top: {Manager.TopController()?.GetType().Name ?? "nothing"}, shield {(Manager.IsActiveShield() ? "up" : "down")})");

    /// <summary>Waits until the queued gesture has been played and the frames after it have run.</summary>
    public IEnumerator Gesture(int framesAfter = 2)
    {
        while (Driver.Busy) yield return null;
        for (var i = 0; i < framesAfter; i++) yield return null;
    }

    /// <summary>Taps the one active object with this name (or path ending), waiting up to a few seconds for it.</summary>
    public IEnumerator Tap(string name, float timeoutSeconds = 5f)
    {
        SceneObject? found = null;
        string? problem = null;
        yield return WaitUntil(() => (found = ScreenDriver.FindOne(name, out problem)) != null, $"'{name}' ({problem})", timeoutSeconds);
        yield return Tap(found!);
    }

    public IEnumerator Tap(SceneObject target)
    {
        Driver.Tap(target);
        yield return Gesture();
    }

    public IEnumerator Drag(SceneObject target, Vector2 by, int steps = 10, int holdFrames = 0)
    {
        Driver.Drag(target, by, steps, holdFrames);
        yield return Gesture();
    }

    /// <summary>A stroke through screen points, one frame each.</summary>
    public IEnumerator Stroke(IReadOnlyList<Vector2> points)
    {
        Driver.Stroke(points);
        yield return Gesture();
    }

    /// <summary>One item picked at random with the autoplay's seed.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];
}

/// <summary>Advances the running autoplay once a frame.</summary>
public sealed class AutoplayRunner : Component
{
    public Autoplay? Play;

    protected override void OnFrame() => Play?.Frame();
}

/// <summary>
/// A soft fingertip over everything, where the autoplay's pointer is: a cream disc with the warm outline that turns
/// rose and squeezes a little while pressed, so someone watching the demo sees each tap and stroke.
/// </summary>
public sealed class AutoplayFinger : Component
{
    private const float Size = 84f, PressedScale = 0.8f;
    private static Sprite? _up, _down;

    public PointerDriver? Pointer;
    private Blushbox.Engine.UI.Image? _image;
    private RectTransform? _canvas;

    static AutoplayFinger() => EngineRuntime.OnReset(() =>
    {
        _up?.Texture.Dispose();
        _down?.Texture.Dispose();
        _up = _down = null;
    });

    public static AutoplayFinger Create(PointerDriver pointer)
    {
        var root = UiKit.Canvas("AutoplayFinger", sortingOrder: 10_000);
        SceneObject.DontDestroyOnLoad(root);
        _up ??= Sprite.Create(Shapes.Circle(96, Palette.Cream.WithAlpha(0.8f), Palette.Outline, 6), "AutoplayFingerUp");
        _down ??= Sprite.Create(Shapes.Circle(96, Palette.Rose.WithAlpha(0.75f), Palette.Outline, 6), "AutoplayFingerDown");
        var image = UiKit.Image(root.Transform, "Finger", _up, new Vector2(0.5f, 0.5f), new Vector2(Size, Size), Vector2.Zero);
        image.RaycastTarget = false;
        var finger = root.AddComponent<AutoplayFinger>(f => f.Pointer = pointer);
        finger._image = image;
        finger._canvas = (RectTransform)root.Transform;
        image.SceneObject.SetActive(false);
        return finger;
    }

    protected override void OnLateFrame()
    {
        if (Pointer == null || _image == null || _canvas == null) return;
        // Hidden until the autoplay first moves its finger.
        if (!_image.SceneObject.ActiveSelf && Pointer.Position == Vector2.Zero) return;
        if (!_image.SceneObject.ActiveSelf) _image.SceneObject.SetActive(true);
        // The screens' set-up may hand every canvas to the UI camera: convert through whichever camera draws it.
        var camera = GetComponent<Blushbox.Engine.UI.Canvas>()?.EventCamera;
        if (Blushbox.Engine.UI.RectTransformUtility.ScreenPointToLocalPointInRectangle(_canvas, Pointer.Position, camera, out var local))
            ((RectTransform)_image.Transform).AnchoredPosition = local;
        _image.Sprite = Pointer.IsDown ? _down : _up;
        var scale = Pointer.IsDown ? PressedScale : 1f;
        _image.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
