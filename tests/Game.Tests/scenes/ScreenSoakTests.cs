using System.Runtime.CompilerServices;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Registry;

/// <summary>Screens opened and closed for hundreds of cycles leave nothing behind: what a long session does to memory.</summary>
public class ScreenSoakTests
{
    private static readonly string[] Popups = GameScenes.All.Where(e => e.Kind == SceneKind.Popup).Select(e => e.Name).ToArray();

    [Fact]
    public void Popups_and_screens_opened_and_closed_hundreds_of_times_leave_the_live_counts_where_they_were()
    {
        // The way --scene opens a popup: over the preview backdrop, which stays below every later screen.
        using var screens = new ScreenHost();
        screens.Open<SettingController>(SettingController.SETTING_SCENE_NAME);
        Manager.Close();
        Reach(screens, () => screens.Top is PreviewBackdrop.BackdropController && Manager.stackCount == 1);
        // One round of every screen first: what is made once and kept (the audio manager, shared art) is not a leak.
        for (var cycle = 0; cycle < Popups.Length * 4; cycle++) Cycle(screens, cycle);
        var before = Counts();
        WeakReference? firstPopup = null;

        for (var cycle = 0; cycle < 300; cycle++)
        {
            Cycle(screens, cycle);
            firstPopup ??= WeakTop(screens, Popups[0]);
        }

        Assert.Equal(before, Counts());
        Assert.Empty(screens.Errors);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstPopup!.IsAlive);
    }

    private static void Cycle(ScreenHost screens, int cycle)
    {
        var popup = Popups[cycle % Popups.Length];
        Manager.Add(popup);
        Reach(screens, () => screens.Top?.SceneName() == popup);
        Manager.Close();
        Reach(screens, () => screens.Top is PreviewBackdrop.BackdropController && Manager.stackCount == 1);
        if (cycle % 4 != 0) return;
        Manager.Load(DemoScreens.Game);
        Reach(screens, () => screens.Top is DemoGameController);
        Manager.Load(PreviewBackdrop.SceneName);
        Reach(screens, () => screens.Top is PreviewBackdrop.BackdropController);
    }

    private static void Reach(ScreenHost screens, Func<bool> shown)
    {
        Assert.True(screens.RunUntil(() => shown() && !Manager.IsActiveShield()),
            $"the screen did not come; on top: {screens.Top?.SceneName() ?? "nothing"}, {Manager.stackCount} on the stack");
        screens.Settle();
    }

    // Opens the popup once more and keeps only a weak hold on its controller, then closes it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakTop(ScreenHost screens, string popup)
    {
        Manager.Add(popup);
        Reach(screens, () => screens.Top?.SceneName() == popup);
        var top = new WeakReference(screens.Top);
        Manager.Close();
        Reach(screens, () => Manager.stackCount == 1);
        return top;
    }

    private static (int Components, int Textures, int RenderTargets) Counts() =>
        (EngineStats.LiveComponents, EngineStats.LiveTextures, EngineStats.LiveRenderTargets);
}
