/*
 * Checks the banner height choice, the logical screen height and the cutout mode against a
 * simulated screen and Android device. Each test sets up its own host and profile before calling
 * the static helpers, which read that state.
 */
using Blushbox.Engine;
using NV.Utils;

namespace Blushbox.Game.Tests.View.Utils;

public class BannerTests
{
    private static void Device(HeadlessHost host, int width, int height, int sdk, float smartPx, float standardPx = 150)
    {
        host.SetScreen(width, height);
        AndroidDevice.Profile = new DeviceProfile { SdkInt = sdk, SmartBannerHeightPx = smartPx, BannerHeightPx = standardPx };
    }

    [Theory]
    [InlineData(1080, 1920, 30, 150, 150, true)]   // 88.75 design units: the adaptive banner fits
    [InlineData(1080, 1920, 30, 200, 168, false)]  // 118.3 units leaves less than 1036: standard banner
    [InlineData(1080, 1920, 27, 150, 150, false)]  // fits, but old systems keep the standard banner
    [InlineData(1080, 2400, 30, 230, 230, true)]   // taller screen, taller design space
    public void Banner_height_picks_the_adaptive_banner_when_the_game_keeps_its_room(
        int width, int height, int sdk, float smartPx, float expectedPx, bool smart)
    {
        using var host = new HeadlessHost();
        // On a 1920 pixel screen of 1136 units, 150 pixels are 150 * 1136 / 1920 = 88.75 units. At
        // 200 pixels only about 1018 units remain, below 1036, so the 168 set here is returned.
        Device(host, width, height, sdk, smartPx, standardPx: 168);
        Assert.Equal(expectedPx, Banner.GetBannerHeight());
        Assert.Equal(smart, Banner.isSmartBanner);
        Assert.Equal(expectedPx / height, Banner.GetBannerHeightRatio(), 5);
    }

    [Theory]
    [InlineData(1080, 1920, 1136, 1)]
    [InlineData(1536, 2048, 1136, 1)]
    [InlineData(1080, 2400, 1422.2222f, 0)]
    public void Logical_height_keeps_the_design_width_on_tall_screens(int width, int height, float logicHeight, float match)
    {
        using var host = new HeadlessHost();
        host.SetScreen(width, height);
        // At 1080 x 2400 the design width of 640 is kept, so the height grows to 2400 * 640 / 1080
        // = 1422.2222.
        Assert.Equal(logicHeight, NV.Utils.Screen.GetLogicScreenHeight(), 3);
        Assert.Equal(match, NV.Utils.Screen.GetCanvasScalerMatch());
    }

    [Theory]
    [InlineData(27, 0)]
    [InlineData(28, 1)]
    public void Full_screen_uses_the_cutout_only_from_android_9(int sdk, int modeAfter)
    {
        using var host = new HeadlessHost();
        using var log = new Blushbox.TestSupport.LogCapture();
        AndroidDevice.Profile = new DeviceProfile { SdkInt = sdk };
        NV.Utils.Screen.SetFullScreen();
        host.Step();
        Assert.Equal(modeAfter, AndroidDevice.Profile.LayoutInDisplayCutoutMode);
        // The expected mode doubles as the expected number of log lines: one on version 28, none
        // on 27.
        Assert.Equal(modeAfter, log.Count("layoutInDisplayCutoutMode: 0"));
    }
}
