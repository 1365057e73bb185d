using Blushbox.Engine.UI;

namespace Blushbox.Engine;

/// <summary>Wires drawing, UI and effects into a fresh engine run and clears their state between runs.</summary>
internal static class GraphicsModule
{
    public static void Install()
    {
        SpriteLoaders.Register();
        UiSystem.Install();
    }

    public static void Reset()
    {
        Camera.ResetAll();
        Renderer.ResetAll();
        Canvas.ResetAll();
        LayoutGroup.ResetAll();
        EventSystem.ResetCurrent();
        ObjectPool.Reset();
    }
}
