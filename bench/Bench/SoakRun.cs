using Blushbox.Engine;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// A long headless run that opens and closes screens as a player does, printing the managed heap and the engine's
/// live counts, so a leak shows as a number that keeps growing. Each cycle opens a popup over the backdrop and closes
/// it; every fourth cycle also swaps the full screen and back.
/// Run with: dotnet run -c Release --project bench/Bench -- soak [cycles]
/// </summary>
public static class SoakRun
{
    private static readonly string[] Popups = GameScenes.All.Where(e => e.Kind == SceneKind.Popup).Select(e => e.Name).ToArray();

    public static int Run(int cycles)
    {
        // Warnings and errors only: a soak that logs trouble is a finding too.
        Log.ConsoleLevel = LogType.Warning;
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        ScenePreview.Open(SettingController.SETTING_SCENE_NAME);
        if (!Reach(host, () => Manager.TopController() is SettingController)) return 1;
        Manager.Close();
        if (!Reach(host, () => Manager.stackCount == 1)) return 1;
        Report(0);
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            if (!Cycle(host, cycle)) return 1;
            if (cycle is 10 or 100 || cycle == cycles) Report(cycle);
        }
        return 0;
    }

    private static bool Cycle(HeadlessHost host, int cycle)
    {
        var popup = Popups[cycle % Popups.Length];
        Manager.Add(popup);
        if (!Reach(host, () => Manager.TopController()?.SceneName() == popup)) return false;
        Manager.Close();
        if (!Reach(host, () => Manager.stackCount == 1 && Manager.TopController() is PreviewBackdrop.BackdropController)) return false;
        if (cycle % 4 != 0) return true;
        Manager.Load(DemoScreens.Game);
        if (!Reach(host, () => Manager.TopController() is DemoGameController)) return false;
        Manager.Load(PreviewBackdrop.SceneName);
        return Reach(host, () => Manager.TopController() is PreviewBackdrop.BackdropController);
    }

    private static bool Reach(HeadlessHost host, Func<bool> shown)
    {
        if (!host.RunUntil(() => shown() && !Manager.IsActiveShield(), 10))
        {
            Console.Error.WriteLine($"soak: the screen did not come; on top: {Manager.TopController()?.SceneName() ?? "nothing"}");
            return false;
        }
        host.RunFor(Manager.SceneAnimationDuration + 0.1f);
        return true;
    }

    private static void Report(int cycle)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"cycle {cycle,4}: heap {heap / 1024.0 / 1024.0,7:0.0} MB, " +
                          $"components {EngineStats.LiveComponents}, textures {EngineStats.LiveTextures}, " +
                          $"render targets {EngineStats.LiveRenderTargets}");
    }
}
