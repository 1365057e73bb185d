using Blushbox.Engine;

namespace NV.Utils;

/// <summary>The library's 640 × 1136 design space and drawing into the display cutout.</summary>
public static class Screen
{
    public const float DesignWidth = 640f;
    public const float DesignHeight = 1136f;
    // 9:16; narrower screens keep the design width and grow taller.
    private const float DesignAspect = 0.5625f;

    public static int GetSdkInt() => AndroidDevice.Profile.SdkInt;

    public static float GetLogicScreenHeight()
    {
        var aspect = (float)App.ScreenWidth / App.ScreenHeight;
        return aspect >= DesignAspect ? DesignHeight : DesignWidth / aspect;
    }

    public static float GetCanvasScalerMatch() =>
        (float)App.ScreenWidth / App.ScreenHeight >= DesignAspect ? 1f : 0f;

    /// <summary>Lets the window extend into the cutout on the short edges (Android 9 and later).</summary>
    public static void SetFullScreen()
    {
        if (GetSdkInt() < 28) return;
        AndroidDevice.RunOnUiThread(() =>
        {
            var device = AndroidDevice.Profile;
            Log.Debug("layoutInDisplayCutoutMode: " + device.LayoutInDisplayCutoutMode);
            device.LayoutInDisplayCutoutMode = 1;
        });
    }
}
