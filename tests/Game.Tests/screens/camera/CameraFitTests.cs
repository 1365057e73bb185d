/*
 * Checks two ways of fitting a camera to a screen: holding the world width so that the height
 * follows, or holding the orthographic size so that the width follows.
 */
namespace Blushbox.Game.Tests.Screens.Camera;

public class CameraFitTests
{
    [Theory]
    [InlineData(1080, 2400, 100f, 24f, 12f)]
    [InlineData(1536, 2048, 142.2222f, 14.4f, 7.2f)]
    [InlineData(1080, 1920, 100f, 19.2f, 9.6f)]
    public void Fixed_width_shows_the_designed_world_width(int w, int h, float pixelsPerUnit, float height, float size)
    {
        // At 1536 x 2048 the held width of 10.8 units gives 1536 / 10.8 = 142.2222 pixels per
        // unit, so the height is 2048 / 142.2222 = 14.4 and the size is half of that, 7.2.
        var fit = CameraFit.FixedWidth(w, h, CameraFit.StandardScreen, CameraFit.StandardOrthographicSize);
        Assert.Equal(10.8f, fit.WidthScreen, 1e-4f);
        Assert.Equal(pixelsPerUnit, fit.PixelPerUnitWorld, 1e-3f);
        Assert.Equal(height, fit.HightScreen, 1e-3f);
        Assert.Equal(size, fit.OrthographicSize, 1e-4f);
    }

    [Fact]
    public void Fixed_height_keeps_the_camera_and_halves_the_screen_height_in_whole_pixels()
    {
        var fit = CameraFit.FixedHeight(1080, 1921, 9.6f);
        Assert.Equal(960 / 9.6f, fit.PixelPerUnitWorld, 1e-4f); // 1921 / 2 is 960, not 960.5
        Assert.Equal(19.2f, fit.HightScreen, 1e-4f);
        Assert.Equal(10.8f, fit.WidthScreen, 1e-4f);
        Assert.Equal(9.6f, fit.OrthographicSize);
    }
}
