/*
 * Runs the scratch demo on a real graphics device and compares the pixels of the two masks with
 * the fractions shown in the labels. The scripted strokes play first; once their stamps have
 * stopped growing, a drag over the dirt is checked against a copy of the blush mask. The device is
 * shared through the static Gpu.Device, which is cleared in the finally block so that it does not
 * leak into other tests.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Demo;

using Camera = Blushbox.Engine.Camera;

/// <summary>The scratch demo on the graphics device: its scripted strokes, its reported fractions and a drag.</summary>
[Collection(GpuCollection.Name)]
public class ScratchDemoTests
{
    private readonly GpuDevice _gpu;

    public ScratchDemoTests(GpuDevice gpu) => _gpu = gpu;

    /// <summary>
    /// Takes the second word of the label and drops the percent sign, so "erased 42%" gives 0.42.
    /// The dash shown before the first measurement would make the parse throw, so call it only
    /// after the strokes have run.
    /// </summary>
    private static float Reported(ScreenHost screens, string name)
    {
        var text = screens.Find<Label>(name + " Fraction").Text;
        return float.Parse(text.Split(' ')[1].TrimEnd('%').Trim()) / 100f;
    }

    /// <summary>Whether the mask is marked under a point given from the sprite's lower-left (0, 0) to upper-right (1, 1) corner.</summary>
    private static bool MarkedAt(ScratchCard card, Vector2 uv)
    {
        var mask = card.GetScratchTexture()!;
        // The product is cut to a whole pixel, so 0.5 on a 256 pixel side reads pixel 128. Keep
        // both parts below 1, as 1 itself would point one past the last pixel.
        return mask.GetPixel((int)(uv.X * mask.Width), (int)(uv.Y * mask.Height)).A > 0.5f;
    }

    [DisplayFact]
    public void The_scripted_strokes_erase_and_paint_and_the_labels_show_what_the_meters_report()
    {
        Gpu.Device = _gpu.Device;
        try
        {
            using var screens = ScreenHost.Opening(ScratchDemo.SceneName);
            var dirt = screens.Find<ScratchCard>("Dirt");
            var blush = screens.Find<ScratchCard>("Blush");
            Assert.Equal("erased –", screens.Find<Label>("Dirt Fraction").Text);

            screens.RunFor(1.2f);

            Assert.True(MarkedAt(dirt, new Vector2(0.373f, 0.5f)), "the wavy stroke crosses the middle line of the dirt");
            Assert.False(MarkedAt(dirt, new Vector2(0.5f, 0.1f)));
            Assert.True(MarkedAt(blush, new Vector2(0.5f, 0.26f)));
            Assert.False(MarkedAt(blush, new Vector2(0.5f, 0.8f)));
            var erased = Reported(screens, "Dirt");
            var painted = Reported(screens, "Blush");
            Assert.InRange(erased, 0.05f, 0.9f);
            Assert.InRange(painted, 0.05f, 0.99f);
            // The label carries two decimals of the fraction, so the measured value is rounded
            // likewise before the two are compared.
            Assert.Equal(Math.Round(dirt.EraseProgress!.Measure()!.Value, 2), erased, 2);

            // A drag low across the dirt erases there and leaves the blush alone.
            var camera = screens.Find<Camera>("Main Camera");
            var surface = dirt.MaskTexture!;
            Vector2 Screen(float u)
            {
                // Goes from a share of the sprite's bounds to local, world and then screen
                // coordinates, so the drag hits the dirt wherever the scene places it.
                var local = surface.LocalBounds.Min + new Vector2(u, 0.12f) * surface.LocalBounds.Size;
                var screen = camera.WorldToScreenPoint(surface.Transform.TransformPoint(new Vector3(local, 0)));
                return new Vector2(screen.X, screen.Y);
            }
            // The painted stroke's stamps grow for half a second after it ends.
            screens.RunFor(0.5f);
            Assert.Equal(0, blush.QueuedCount);
            // ToArray makes a copy; without it the later comparison could be reading the same live
            // pixels twice.
            var paintedBefore = blush.GetScratchTexture()!.Pixels.ToArray();
            screens.Host.Pointer.Drag(Screen(0.3f), Screen(0.7f), 12);
            screens.Step(16);

            Assert.True(MarkedAt(dirt, new Vector2(0.5f, 0.12f)));
            Assert.Equal(paintedBefore, blush.GetScratchTexture()!.Pixels);
            Assert.Equal(0, dirt.QueuedCount);
            Assert.Empty(screens.Errors);
        }
        finally { Gpu.Device = null; }
    }
}
