using BenchmarkDotNet.Running;
using Blushbox.Engine;

namespace Blushbox.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // RenderFrameBench needs DISPLAY set (Xvfb is fine).
    // dotnet run -c Release --project bench/Bench -- --look FOLDER [ROUNDS]: each GPU benchmark's frame and its bare
    // SpriteBatch replay, alternating frame by frame so both see the same load on a shared machine; prints the
    // medians and their ratio, and saves one frame of each as PNG to check by eye that they draw the same.
    // A fourth argument keeps only the benchmarks whose name contains it (e.g. --look /tmp/look 60 FaceCare).
    // dotnet run -c Release --project bench/Bench -- soak [cycles]: a long headless run, heap and live counts.
    // dotnet run -c Release --project bench/Bench -- gallery [pictures] [cold]: opening the gallery, frame by frame (needs DISPLAY).
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "gallery")
            return GalleryOpenRun.Run(args.Length > 1 && int.TryParse(args[1], out var p) && p > 0 ? p : 40, !args.Contains("cold"));
        // fuzz [in-process cases] [whole starts] [Blushbox.dll] [seed]: damaged stored files, see bench/fuzz-stored-files.sh.
        if (args is ["fuzz", ..])
            return FuzzRun.Run(args.Length > 1 ? int.Parse(args[1]) : 9700, args.Length > 2 ? int.Parse(args[2]) : 0,
                args.Length > 3 ? args[3] : null, args.Length > 4 ? int.Parse(args[4]) : 24);
        if (args.Length > 0 && args[0] == "soak")
            return SoakRun.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 500);
        // --look FOLDER [ROUNDS] [NAME]: with NAME, only the benchmarks whose name holds it (one text screen a process).
        if (args is ["--look", var folder, ..])
        {
            Look(folder, args.Length > 2 ? int.Parse(args[2]) : 60, args.Length > 3 ? args[3] : null);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static void Look(string folder, int rounds, string? only)
    {
        Directory.CreateDirectory(folder);
        Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {rounds} alternating rounds, medians");
        // Batched off: dolls drawn from their atlas pages and every texture change a call, as before; on: as now.
        foreach (var batched in new[] { false, true })
        {
            var how = batched ? "batched" : "as before";
            Time($"DollFrameBench({how})", new DollFrameBench { Batched = batched }, b => b.Setup(), b => b.StepAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
            Time($"CharacterFrameBench({how})", new CharacterFrameBench { Batched = batched }, b => b.Setup(), b => b.DollFrame(), b => b.BareFrame(), b => b.Cleanup(), b => b.Timer);
            Time($"DressroomFrameBench({how})", new DressroomFrameBench { Batched = batched }, b => b.Setup(), b => b.StepAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
            if (batched)
                Time("FaceCareFrameBench", new FaceCareFrameBench(), b => b.Setup(), b => b.WipeStepAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
            Time($"RenderFrameBench({how})", new RenderFrameBench { Batched = batched }, b => b.Setup(), b => b.StepAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
        }
        // One screen only: font atlases outlive the device that made them, so a second text screen in the same
        // process would draw glyphs into a disposed device's texture.
        Time($"MetaScreensBench({GachaController.Gacha_SCENE_NAME})", new MetaScreensBench { Screen = GachaController.Gacha_SCENE_NAME },
            b => b.Setup(), b => b.ScreenFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
        foreach (var stamps in new[] { 12, 200 })
            foreach (var masked in new[] { true, false })
            {
                Time($"ScratchMaskBench({stamps} stamps{(masked ? "" : ", surface drawn plain")})", new ScratchMaskBench { Stamps = stamps, Masked = masked },
                    b => b.Setup(), b => b.StampAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
                if (!masked)
                    Time($"ScratchMaskBench({stamps} stamps, surface plain, kept fraction made and sampled over it)", new ScratchMaskBench { Stamps = stamps, Masked = false, KeptPictureSampledInFrame = true },
                        b => b.Setup(), b => b.StampAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
                if (!masked)
                    Time($"ScratchMaskBench({stamps} stamps, surface plain, mask sampled over it)", new ScratchMaskBench { Stamps = stamps, Masked = false, MaskSampledInFrame = true },
                        b => b.Setup(), b => b.StampAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
            }

        // Screens with text, each in a process of its own: --look FOLDER ROUNDS ShowroomFrameBench, or GalleryFrameBench.
        if (only != null)
        {
            foreach (var cull in new[] { true, false })
                Time($"ShowroomFrameBench(Cull={cull})", new ShowroomFrameBench { Cull = cull }, b => b.Setup(), b => b.StepAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
            foreach (var turning in new[] { false, true })
                Time($"GalleryFrameBench(Turning={turning})", new GalleryFrameBench { Turning = turning }, b => b.Setup(), b => b.StepAndDrawFrame(), b => b.BareSpriteBatch(), b => b.Cleanup(), b => b.Timer);
        }

        void Time<T>(string name, T bench, Action<T> setup, Action<T> frame, Action<T> bare, Action<T> cleanup, Func<T, FrameTimer> timer)
        {
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) return;
            setup(bench);
            for (var i = 0; i < 5; i++)
            {
                frame(bench);
                bare(bench);
            }
            var engine = new List<double>();
            var floor = new List<double>();
            var watch = new System.Diagnostics.Stopwatch();
            for (var i = 0; i < rounds; i++)
            {
                watch.Restart();
                frame(bench);
                engine.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                bare(bench);
                floor.Add(watch.Elapsed.TotalMilliseconds);
            }
            double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
            Console.WriteLine($"{name}: frame {Median(engine):0.00} ms, bare SpriteBatch {Median(floor):0.00} ms, ratio {Median(engine) / Median(floor):0.00}");
            frame(bench);
            timer(bench).SaveFrame(Path.Combine(folder, $"{name}-engine.png"));
            bare(bench);
            timer(bench).SaveFrame(Path.Combine(folder, $"{name}-bare.png"));
            cleanup(bench);
        }
    }
}
