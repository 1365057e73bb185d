using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

namespace Blushbox.Bench;

/// <summary>The game's scenes on a headless host, drawn through a <see cref="FrameTimer"/> so every frame waits for the device.</summary>
internal sealed class GameOnDevice : IDisposable
{
    public readonly FrameTimer Timer;
    public readonly HeadlessHost Host;
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "blushbox-bench-" + Guid.NewGuid().ToString("N"));

    public GameOnDevice(int width = 1080, int height = 1920)
    {
        Timer = new FrameTimer(width, height);
        Host = new HeadlessHost(DataFolder);
        Host.SetScreenSize(width, height);
        GameScenes.RegisterAll();
    }

    /// <summary>Steps one frame and draws it, waiting for the device.</summary>
    public void Frame()
    {
        Host.Step();
        Timer.DrawScene();
    }

    public void Dispose()
    {
        Host.Dispose();
        Timer.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The finale's picture: the doll at the capture zoom rendered into 504 × 540 and encoded as PNG (the budget is
/// 30 ms), against reading back a 504 × 540 render target that nothing was drawn into.
/// DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*PictureCaptureBench*' --job short
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 8)]
public class PictureCaptureBench
{
    private GameOnDevice _game = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameOnDevice(540, 960);
        Scenes.Load(CaptureDemo.SceneName);
        for (var i = 0; i < 70; i++) _game.Frame();
        _camera = Scenes.FindObjectOfType<Camera>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public int EmptyReadBack()
    {
        using var rt = new RenderTexture(504, 540, 16);
        using var t = rt.ToTexture2D();
        return t.Width;
    }

    [Benchmark]
    public int CaptureAndEncode()
    {
        using var picture = Utilities.CaptureCamera(_camera, 504, 540);
        return picture.EncodeToPng().Length;
    }
}

/// <summary>
/// The gallery of eight real pictures (two pages) open over the showroom of a player with three dolls, stepped and
/// drawn into a 540 × 960 frame-sized target read back, against a bare SpriteBatch replaying the very quads the frame
/// sent. Resting on the first page only its four thumbnails draw; <see cref="Turning"/> holds the scroll halfway
/// between the pages, so all eight draw. Needs a display:
/// xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*GalleryFrame*' --job short
/// </summary>
public class GalleryFrameBench : SceneFrameBench
{
    [Params(false, true)]
    public bool Turning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Start(540, 960);
        GameScenes.RegisterAll();
        Manager.SceneFadeDuration = 0;

        // One real picture of the doll, the same bytes under eight keys of three characters.
        Scenes.Load(CaptureDemo.SceneName);
        _host.Step(70);
        var bytes = File.ReadAllBytes(PictureCapture.Take(Scenes.FindObjectOfType<Camera>()!, 1)!);
        for (var i = 1; i < 8; i++) File.WriteAllBytes(User.GetCharacterPhotoPathForNewSave(1 + i % 3), bytes);

        var look = CharacterLookBench.FullyDressed();
        for (var id = 1; id <= 3; id++) User.SaveCharacter(new CharacterData(id) { equipCategories = look.equipCategories });
        User.StageId = 4;
        Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME, new ShowroomController.SceneData { characterId = 3 });
        if (!_host.RunUntil(() => Manager.TopController() is ShowroomController { IsReady: true }, 10))
            throw new InvalidOperationException("the showroom did not open");
        _host.RunFor(1);
        Manager.Add(GalleryController.GALLERY_SCENE_NAME);
        if (!_host.RunUntil(() => Manager.TopController() is GalleryController && !Manager.IsActiveShield(), 10))
            throw new InvalidOperationException("the gallery did not open");
        var gallery = (GalleryController)Manager.TopController()!;
        var clock = Stopwatch.StartNew();
        while (gallery.Pages.SelectMany(p => p.Elements).Any(e => e.Sprite == null) && clock.Elapsed.TotalSeconds < 20)
        {
            _host.Step();
            _timer.DrawScene();
        }
        if (Turning && gallery._pageContainer is RectTransform content && gallery._scroll?.Transform is RectTransform view)
            content.AnchoredPosition = content.AnchoredPosition with { X = -view.Rect.Width / 2 };
        _host.Step(5);
        _timer.Settle(() => _host.Step());
        _timer.RecordQuads();
        Console.WriteLine($"// GalleryFrameBench(Turning={Turning}): {gallery.Pages.Count(p => p.Drawn)} pages drawn (scroll at {((RectTransform)gallery._pageContainer!).AnchoredPosition.X:F0}), " +
                          $"{_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls a frame, filling the frame {_timer.RecordedFill:F1} times");
    }

    [Benchmark]
    public void StepOnly() => _host.Step();

    [Benchmark]
    public void DrawOnly() => _timer.DrawScene();
}

/// <summary>
/// Opening the gallery over 40 real pictures, frame by frame on the device: the longest frame (budget 50 ms), the
/// time until every picture is read and the thumbnails near the view show (budget 1 s), and the frame once
/// everything is in, for the ratio.
/// DISPLAY=:N dotnet run -c Release --project bench/Bench -- gallery [pictures]
/// </summary>
public static class GalleryOpenRun
{
    public static int Run(int pictures, bool warmUp = true)
    {
        Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
        using var game = new GameOnDevice(1080, 1920);

        // One real picture of the doll, the same bytes under every key.
        Scenes.Load(CaptureDemo.SceneName);
        for (var i = 0; i < 70; i++) game.Frame();
        var capture = Stopwatch.StartNew();
        var first = PictureCapture.Take(Scenes.FindObjectOfType<Camera>()!, 1)!;
        var takeMs = capture.Elapsed.TotalMilliseconds;
        var bytes = File.ReadAllBytes(first);
        // Keys come from the clock's ticks, so each call makes a new one.
        for (var i = 1; i < pictures; i++) File.WriteAllBytes(User.GetCharacterPhotoPathForNewSave(1 + i % 3), bytes);

        Console.WriteLine($"pictures {pictures}; capture + encode + write + save of the first picture (cold): {takeMs:F1} ms");
        // The screens around it are running already, as over the showroom: the manager, a popup opened and closed.
        // The showroom starts compiling the gallery's code when it opens; "cold" leaves it to the gallery's first frame.
        var warming = warmUp ? GalleryWarmUp.Start() : Task.CompletedTask;
        ScenePreview.Open(SettingController.SETTING_SCENE_NAME);
        for (var i = 0; i < 90; i++) game.Frame();
        Manager.Close();
        for (var i = 0; i < 60; i++) game.Frame();
        var compiled = warming.IsCompleted;
        warming.Wait();
        Console.WriteLine(warmUp ? $"gallery code compiled on a worker ({(compiled ? "done before the open" : "waited for")})" : "gallery code left to its first use (cold)");
        Open(game);
        // Closed and opened again, as a player does during a session: the code is compiled by now.
        Manager.Close();
        for (var i = 0; i < 60; i++) game.Frame();
        var warm = Open(game);

        // The settled gallery against the same quads through a bare SpriteBatch, frame by frame.
        game.Timer.RecordQuads();
        var engine = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < 40; i++)
        {
            var t = Stopwatch.StartNew();
            game.Frame();
            engine.Add(t.Elapsed.TotalMilliseconds);
            t.Restart();
            game.Timer.DrawRecordedWithSpriteBatch();
            bare.Add(t.Elapsed.TotalMilliseconds);
        }
        double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
        Console.WriteLine($"settled gallery frame {Median(engine):F2} ms, bare SpriteBatch of its {game.Timer.RecordedQuads} quads {Median(bare):F2} ms, ratio {Median(engine) / Median(bare):F2}");
        return warm.Longest <= 50 && warm.AllShown is >= 0 and <= 1000 ? 0 : 1;
    }

    private static (double Longest, double AllShown) Open(GameOnDevice game)
    {
        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        double allShown = -1;
        GalleryController? gallery = null;
        var split = new List<string>();
        while (clock.Elapsed.TotalSeconds < 10)
        {
            var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var frame = Stopwatch.StartNew();
            // The frame that handles the tap on the gallery's button opens it.
            if (frames.Count == 0) Manager.Add(GalleryController.GALLERY_SCENE_NAME);
            if (Jit != null) Jit.On = frames.Count == 0;
            var add = frame.Elapsed.TotalMilliseconds;
            game.Host.Step();
            var step = frame.Elapsed.TotalMilliseconds;
            game.Timer.DrawScene();
            frames.Add(frame.Elapsed.TotalMilliseconds);
            if (split.Count < 4)
                split.Add($"{add:F1}+{step - add:F1}+{frames[^1] - step:F1} (compiling {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods} methods, " +
                          $"{(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds:F1} ms)");
            gallery ??= Scenes.FindObjectOfType<GalleryController>();
            var elements = gallery?.Pages.SelectMany(p => p.Elements).ToList();
            // Every picture read, and those near the page on show on screen (the others let their pixels go).
            if (allShown < 0 && gallery is { Building: false } && elements is { Count: > 0 } && elements.All(e => e.Good && !e.Loading && (e.Sprite != null || !e.Near)))
                allShown = clock.Elapsed.TotalMilliseconds;
            if (allShown >= 0 && frames.Count > 120) break;
        }
        var steady = frames.TakeLast(30).OrderBy(f => f).ElementAt(15);
        var opening = frames.Take(frames.Count - 30).ToList();
        Console.WriteLine(gallery == null ? "the gallery did not open" : $"open #{(Opened++ == 0 ? "1 (cold)" : "2 (warm)")}: first frames {string.Join(" ", frames.Take(12).Select(f => f.ToString("F1")))} ms");
        Console.WriteLine($"  first frames as open + step + draw ms: {string.Join("; ", split)}");
        if (Jit != null)
        {
            lock (Jit.Names) Console.WriteLine("  compiled in the first frame (any thread): " + string.Join(", ", Jit.Names));
            Jit.Names.Clear();
        }
        Console.WriteLine($"  longest frame while opening: {opening.Max():F1} ms (budget 50); median {opening.OrderBy(f => f).ElementAt(opening.Count / 2):F1} ms");
        Console.WriteLine($"  every picture read and the thumbnails near the view shown after {allShown:F0} ms (budget 1000)");
        Console.WriteLine($"  settled frame {steady:F1} ms; longest opening frame / settled frame = {opening.Max() / steady:F1}");
        Console.WriteLine($"  pictures holding pixels {PictureElement.LivePictures} of {gallery?.Pages.Sum(p => p.Elements.Count)}; " +
                          $"managed heap {GC.GetTotalMemory(true) >> 20} MB, resident {Environment.WorkingSet >> 20} MB");
        return (opening.Max(), allShown);
    }

    private static int Opened;

    /// <summary>With BLUSHBOX_BENCH_JIT=1, names the methods compiled on the main thread during the first frames of an open.</summary>
    private sealed class JitNames : System.Diagnostics.Tracing.EventListener
    {
        public readonly List<string> Names = new();
        public int MainThread = Environment.CurrentManagedThreadId;
        public bool On;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!On || e.EventName != "MethodJittingStarted_V1" || e.OSThreadId == 0 || e.Payload == null) return;
            var ns = e.Payload[e.PayloadNames!.IndexOf("MethodNamespace")];
            var name = e.Payload[e.PayloadNames.IndexOf("MethodName")];
            lock (Names) Names.Add($"{ns}::{name}");
        }
    }

    private static readonly JitNames? Jit = Environment.GetEnvironmentVariable("BLUSHBOX_BENCH_JIT") == "1" ? new JitNames() : null;
}
