/*
 * Tests how LeanDragHorizontal turns pointer movement into sideways movement for world objects and
 * canvas elements. Drag presses the pointer and moves it frame by frame without releasing, so a
 * test can go on moving the same finger or let go itself. The expected positions come from the
 * camera or canvas scale and the component's sensitivity, damping and inertia.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Screens.Showroom;

public class LeanDragHorizontalTests
{
    /// <summary>Presses at x 100, then moves by <paramref name="steps"/> in one frame each.</summary>
    private static void Drag(HeadlessHost host, params float[] steps)
    {
        var x = 100f;
        host.Pointer.Press(x, 300);
        // The press gets a frame of its own, so the first move is measured from x 100.
        host.Step();
        foreach (var step in steps)
        {
            x += step;
            // Y goes from 300 to 340 on purpose: the upward part of the drag must have no effect.
            host.Pointer.Move(x, 340);
            host.Step();
        }
    }

    private static void AssertAt(float x, float y, SceneObject o)
    {
        Assert.Equal(x, o.Transform.Position.X, 4);
        Assert.Equal(y, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_world_object_follows_the_fingers_sideways_only_scaled_by_the_sensitivity()
    {
        using var host = new HeadlessHost();
        var camera = UiKit.Camera("Main Camera", Palette.Cream, orthographicSize: 4.8f); // 100 screen pixels a unit
        var o = new SceneObject("Decor");
        o.Transform.Position = new Vector3(1, 2, 0);
        var drag = o.AddComponent<LeanDragHorizontal>(d => d.sensitivity = 0.5f);
        host.Step();

        // 40 + 60 pixels are one unit, halved by the sensitivity: x goes from 1 to 1.5.
        Drag(host, 40, 60);
        AssertAt(1.5f, 2, o);
        host.Pointer.Release();
        host.Step(5);
        // Without damping it stops dead when the finger lifts.
        AssertAt(1.5f, 2, o);

        // Only the finger handed over moves it.
        drag.AddFinger(7);
        // The pointer is not finger 7, so these 50 pixels are ignored and the pointer stays
        // pressed at x 150.
        Drag(host, 50);
        AssertAt(1.5f, 2, o);
        // With no finger assigned the pointer counts again. Moving from 150 to 250 is one unit,
        // halved to 0.5, so x goes from 1.5 to 2.
        drag.RemoveAllFingers();
        host.Pointer.Move(250, 340);
        host.Step();
        Assert.Equal(2f, o.Transform.Position.X, 4);
        Assert.NotNull(camera);
    }

    [Fact]
    public void With_damping_it_catches_up_over_frames_and_with_inertia_it_glides_on_after_the_release()
    {
        using var host = new HeadlessHost();
        UiKit.Camera("Main Camera", Palette.Cream, orthographicSize: 4.8f);
        var smooth = new SceneObject("Smooth").AddComponent<LeanDragHorizontal>(d => d.damping = 10f);
        var gliding = new SceneObject("Gliding").AddComponent<LeanDragHorizontal>(d => { d.damping = 10f; d.inertia = 0.9f; });
        host.Step();

        Drag(host, 100);
        // The share of the gap closed in one frame at 60 a second: 1 - e^(-1/6), about 0.154 of
        // the one-unit drag.
        var k = 1f - MathF.Exp(-10f / 60f);
        Assert.Equal(k, smooth.Transform.Position.X, 4);
        host.Pointer.Release();
        host.Step(120);
        Assert.Equal(1f, smooth.Transform.Position.X, 3);
        // The glide carries it past where the finger left it, then it settles.
        Assert.True(gliding.Transform.Position.X > 1.5f, $"glided to {gliding.Transform.Position.X}");
        host.Step(600);
        var settled = gliding.Transform.Position.X;
        host.Step(300);
        Assert.Equal(settled, gliding.Transform.Position.X, 2);
    }

    [Fact]
    public void A_ui_element_moves_in_its_canvas_and_an_object_without_a_camera_stays_and_is_reported_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var canvas = UiKit.Canvas("Canvas");
        var strip = UiKit.Rect(canvas.Transform, "Strip", new Vector2(0.5f, 0.5f), new Vector2(300, 100), Vector2.Zero);
        strip.SceneObject.AddComponent<LeanDragHorizontal>();
        // Has neither a canvas above it nor a camera in the scene, so pixels cannot be converted
        // to a distance.
        var lost = new SceneObject("Lost");
        lost.AddComponent<LeanDragHorizontal>();
        host.Step();

        Drag(host, 27, 27);
        // The 540-pixel-wide screen shows 1080 canvas units: a 54-pixel drag is 108 units.
        Assert.Equal(108f, strip.AnchoredPosition.X, 2);
        Assert.Equal(0f, strip.AnchoredPosition.Y);
        Assert.Equal(Vector3.Zero, lost.Transform.Position);
        // The drag lasts several frames, yet the message may appear once.
        Assert.Equal(1, log.Count(LeanDragHorizontal.NoCameraMessage));
    }
}
