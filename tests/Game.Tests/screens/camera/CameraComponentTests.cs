/*
 * Checks the component that fits the camera to the screen's shape and the one that zooms it, on a
 * headless host with a chosen screen size. The screen is set before the components are added,
 * since the fit is already in place when AddComponent returns. The expected numbers rest on the
 * orthographic size being half the view's height in world units.
 */
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Screens.Camera;

public class CameraComponentTests
{
    /// <summary>
    /// The type is written in full because this namespace also ends in Camera, which would hide the
    /// short name.
    /// </summary>
    private static Blushbox.Engine.Camera MainCamera(float size = 9.6f)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        return o.AddComponent<Blushbox.Engine.Camera>(c => c.OrthographicSize = size);
    }

    /// <summary>
    /// Both screens must show 10.8 units across: 2 × 12 × 1080 / 2400 and 2 × 7.2 × 1536 / 2048
    /// both give 10.8.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 12f)]
    [InlineData(1536, 2048, 7.2f)]
    public void Fixed_width_fits_the_main_camera_and_places_the_view_edges(int w, int h, float size)
    {
        using var host = new HeadlessHost();
        host.SetScreen(w, h);
        var cam = MainCamera();
        var fit = cam.SceneObject.AddComponent<CameraResolutionAdaptDevices>(f => f.fixedWidth = true);
        Assert.Equal(size, cam.OrthographicSize, 3);
        Assert.Equal(10.8f, fit.WidthScreen, 3);
        // Setting the left edge moves the camera: with the edge at 0 its centre is half a width to
        // the right, at 5.4.
        fit.LeftView = 0;
        Assert.Equal(5.4f, cam.Transform.Position.X, 3);
        Assert.Equal(10.8f, fit.RightView, 3);
    }

    [Fact]
    public void Both_flags_log_and_keep_the_height()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        host.SetScreen(1080, 2400);
        var cam = MainCamera(5f);
        var fit = cam.SceneObject.AddComponent<CameraResolutionAdaptDevices>(f => { f.fixedWidth = true; f.fixedHeight = true; });
        Assert.Contains("The screen is only fixed by 1 dimension, hight will be taken by default", log.Errors);
        Assert.False(fit.fixedWidth);
        // The size stays 5, so the view is 10 units high and 2400 / 10 = 240 pixels cover one
        // unit.
        Assert.Equal((5f, 10f, 240f), (cam.OrthographicSize, fit.HightScreen, fit.PixelPerUnitWorld));
    }

    [Fact]
    public void Zooms_act_once_per_state_and_animate_over_half_a_second()
    {
        using var host = new HeadlessHost();
        host.SetScreen(1080, 1920);
        var cam = MainCamera(10.8f);
        var control = cam.SceneObject.AddComponent<CameraControl>();
        Assert.Same(control, CameraControl.Instance);

        control.ZoomIn(immediate: true);
        Assert.Equal((6.5f, 3f), (cam.OrthographicSize, cam.Transform.Position.Y));
        // Changed by hand, so that a second zoom in would show by overwriting the 8.
        cam.OrthographicSize = 8f;
        control.ZoomIn(immediate: true); // already zoomed in: nothing, even at once
        Assert.Equal(8f, cam.OrthographicSize);

        control.ZoomOut(immediate: false);
        host.RunFor(0.25f);
        // The zoom out starts from the present 8, so half-way through its half second the size
        // lies strictly between 8 and 10.8.
        Assert.InRange(cam.OrthographicSize, 8.01f, 10.79f);
        host.RunFor(0.3f);
        Assert.Equal((10.8f, 0f), (cam.OrthographicSize, cam.Transform.Position.Y));
        // 1920 × 0.5 / 10.8 is about 88.9 pixels per unit, so 1080 pixels span 12.15 units.
        Assert.Equal(1080f / (1920 * 0.5f / 10.8f), control.GetWidthCamera(), 3);

        var chained = false;
        // ZoomTo hands back its tween, so a caller can attach what should follow.
        control.ZoomTo(8.4f, 2.2f, 0.5f).OnComplete(() => chained = true);
        host.RunFor(0.25f);
        // Half the time gives half the distance, 9.6, compared to one decimal because frames do
        // not land exactly on the middle.
        Assert.Equal(10.8f + (8.4f - 10.8f) * 0.5f, cam.OrthographicSize, 1);
        host.RunFor(0.3f);
        Assert.True(chained);
        Assert.Equal((8.4f, 2.2f), (cam.OrthographicSize, cam.Transform.Position.Y));
    }
}
