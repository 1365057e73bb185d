using Blushbox.Engine;

namespace NV.Utils;

/// <summary>Measures the banner advertisement and picks the adaptive banner when it leaves the game enough room.</summary>
public static class Banner
{
    // Design units the game needs above the banner.
    private const float MinGameHeight = 1036f;

    static Banner() => EngineRuntime.OnReset(() => isSmartBanner = false);

    public static bool isSmartBanner { get; private set; }

    public static float GetBannerHeight()
    {
        var device = AndroidDevice.Profile;
        var heightPx = device.SmartBannerHeightPx;
        var logicH = Screen.GetLogicScreenHeight();
        var bannerLogic = logicH / App.ScreenHeight * heightPx;
        if (bannerLogic + MinGameHeight <= logicH)
        {
            isSmartBanner = GetSdkInt() >= 28;
            return heightPx;
        }
        isSmartBanner = false;
        return device.BannerHeightPx;
    }

    public static float GetBannerHeightRatio() => GetBannerHeight() / App.ScreenHeight;

    public static float GetSafeInsetBottom() => App.SafeArea.Y;

    public static int GetSdkInt() => AndroidDevice.Profile.SdkInt;
}
