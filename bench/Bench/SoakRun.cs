using Blushbox.Engine;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// A long headless run that opens and closes screens, printing the managed heap and the engine's live counts, so a
/// leak shows as a number that keeps growing. Run with: dotnet run -c Release --project bench/Bench -- soak [cycles]
/// </summary>
public static class SoakRun
{
    public static int Run(int cycles)
    {
        // Warnings and errors only: a soak that logs trouble is a finding too.
        Log.ConsoleLevel = LogType.Warning;
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        Manager.SceneFadeDuration = 0;
        Manager.Load(PreviewBackdrop.SceneName);
        host.RunFor(1);
        Report(0);
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            // A popup over the backdrop, then a full screen swap: both kinds of screen come and go.
            Manager.Add("Setting");
            host.RunFor(1);
            Manager.Close();
            host.RunFor(1);
            Manager.Load(cycle % 2 == 0 ? PreviewBackdrop.SceneName : DemoScreens.Top);
            host.RunFor(1);
            if (cycle is 10 or 100 || cycle == cycles) Report(cycle);
        }
        return 0;
    }

    private static void Report(int cycle)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"cycle {cycle,4}: heap {heap / 1024.0 / 1024.0,7:0.0} MB, " +
                          $"components {EngineStats.LiveComponents}, textures {EngineStats.LiveTextures}, " +
                          $"render targets {EngineStats.LiveRenderTargets}");
    }
}
