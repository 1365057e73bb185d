/*
 * Checks how positions given to a ScratchCard become stamps in its mask, and how the mask hides or
 * shows the sprite. A test builds a ScratchRig, calls Init on a card, queues positions with
 * AddLineData and steps a frame, because drawing happens in the frame and not in the call. It then
 * reads the mask through MarkedBox, Marked or GetScratchTexture. ScratchRig.World turns image
 * pixels into world positions, and boxes are given as first and last marked pixel, both included.
 * Other tests cover clearing, releasing and unusable positions.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Erase;

using Camera = Blushbox.Engine.Camera;

/// <summary>Stamps drawn into a surface's mask and the masked sprite, on the graphics device.</summary>
[Collection(GpuCollection.Name)]
public class ScratchCardGpuTests
{
    private readonly GpuDevice _gpu;

    public ScratchCardGpuTests(GpuDevice gpu) => _gpu = gpu;

    // Lining with 10-pixel stamps. Ends are off pixel centres so every edge is unambiguous.
    [DisplayTheory]
    [InlineData(0.6f, null, null)] // less than one pixel: nothing
    [InlineData(1.9f, 26, 35)] // one to two pixels: one stamp halfway, at 31.15
    [InlineData(5.4f, 25, 40)] // five stamps from end to end
    public void A_segment_gets_one_stamp_per_whole_image_pixel_of_its_length(float length, int? x0, int? x1)
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.Init("Line");
        // The two calls queue the two ends of one segment, which is drawn in the step that
        // follows.
        card.AddLineData(ScratchRig.World(30.2f, 40.2f));
        card.AddLineData(ScratchRig.World(30.2f + length, 40.2f));
        rig.Host.Step();

        // A stamp reaches 5 pixels either way and marks the pixels whose centres it covers. At
        // 30.2 it spans 25.2 to 35.2, so it marks 25 to 34. With a length of 5.4 the last stamp,
        // at 35.6, marks up to 40, giving 25 to 40.
        var box = ScratchRig.MarkedBox(card);
        if (x0 == null) Assert.Null(box);
        else Assert.Equal((x0.Value, 35, x1!.Value, 44), box);
    }

    [DisplayFact]
    public void Three_queued_positions_draw_the_first_segment_and_the_next_frame_starts_at_the_third()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.Init("Three");
        card.AddLineData(ScratchRig.World((20.2f, 20.2f), (30.2f, 20.2f), (70.2f, 60.2f)));
        rig.Host.Step();

        // The first two positions give stamps centred from 20.2 to 30.2, hence 15 to 34 across.
        // The third is left in the queue as the start of the next segment.
        Assert.Equal((15, 15, 34, 24), ScratchRig.MarkedBox(card));
        Assert.Equal(1, card.QueuedCount);

        card.AddLineData(ScratchRig.World(80.2f, 60.2f));
        rig.Host.Step();
        Assert.True(ScratchRig.Marked(card, 75, 60));
        // Pixel 66 belongs to the stamp at 70.2, so the new segment does begin at the position
        // left waiting and not at the one just added.
        Assert.True(ScratchRig.Marked(card, 66, 60));
        // Nothing joins the end of the first segment to the third position.
        Assert.False(ScratchRig.Marked(card, 50, 40));
        // Both points lie on the straight line from (30.2, 20.2) to (70.2, 60.2), where a joining
        // stroke would have passed.
        Assert.False(ScratchRig.Marked(card, 40, 30));
    }

    [DisplayFact]
    public void A_dot_waits_for_a_second_position_then_stamps_both()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card(step: BrushStep.Dot);
        card.Init("Dots");
        card.AddLineData(ScratchRig.World(20, 20));
        rig.Host.Step(3);
        Assert.Null(ScratchRig.MarkedBox(card));
        // More frames do not use up a lone position; it stays queued until another arrives.
        Assert.Equal(1, card.QueuedCount);

        card.AddLineData(ScratchRig.World(70, 60));
        rig.Host.Step();
        Assert.True(ScratchRig.Marked(card, 20, 20));
        Assert.True(ScratchRig.Marked(card, 70, 60));
        // This is the point midway between the two dots, so a mark here would mean they had been
        // joined like a line.
        Assert.False(ScratchRig.Marked(card, 45, 40));
        Assert.Equal(0, card.QueuedCount);
    }

    [DisplayTheory]
    [InlineData(50f, 40f, 20f, false)] // 200 px stamp centred on a 100 × 80 surface: no corner inside
    [InlineData(-3f, -3f, 1f, true)] // outside the sprite, its upper-right corner reaches in
    [InlineData(-20f, 40f, 1f, false)] // outside and out of reach
    [InlineData(104f, 84f, 1f, true)] // past the upper-right corner, its lower-left corner reaches in
    public void Dots_are_drawn_only_when_a_stamp_corner_lies_on_the_surface(float x, float y, float size, bool drawn)
    {
        using var rig = new ScratchRig(_gpu, manager: m => m._dotSize = size);
        var card = rig.Card(step: BrushStep.Dot);
        card.Init("Corners");
        // The position is queued twice because dots are not stamped until a second one arrives.
        card.AddLineData(ScratchRig.World(x, y));
        card.AddLineData(ScratchRig.World(x, y));
        rig.Host.Step();

        // The 200-pixel case would cover the whole surface, yet nothing is drawn: the test is on
        // the stamp's corners, which lie at -50 and 150 across.
        Assert.Equal(drawn, ScratchRig.MarkedBox(card) != null);
        // A stamp centred at -3 spans -8 to 2 on both axes, so just the pixels 0 and 1 are inside.
        if (x < 0 && drawn) Assert.Equal((0, 0, 1, 1), ScratchRig.MarkedBox(card));
    }

    [DisplayFact]
    public void Positions_queued_before_Init_are_not_drawn()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.AddLineData(ScratchRig.World(20.2f, 20.2f));
        card.AddLineData(ScratchRig.World((30.2f, 20.2f), (40.2f, 20.2f)));
        Assert.Equal(2, card.QueuedCount); // the list is taken even before Init...
        card.Init("Late");
        Assert.Equal(0, card.QueuedCount); // ...and cleared with the mask
        rig.Host.Step();
        Assert.Null(ScratchRig.MarkedBox(card));
    }

    [DisplayFact]
    public void Init_twice_keeps_the_first_mask_and_what_is_drawn_in_it()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.Init("Once");
        // The objects themselves are kept, so the checks after the second Init can tell the same
        // mask from a new one of equal size.
        var mask = card.RenderTexture;
        var material = card.SurfaceMat;
        card.AddLineData(ScratchRig.World((20.2f, 20.2f), (40.2f, 20.2f)));
        rig.Host.Step();

        card.Init("Twice");

        Assert.Same(mask, card.RenderTexture);
        Assert.Same(material, card.SurfaceMat);
        Assert.Equal("Once", card.ScratchName);
        Assert.Equal((15, 15, 44, 24), ScratchRig.MarkedBox(card));
    }

    [DisplayTheory]
    [InlineData(ScratchQuality.High, 101, 75)]
    [InlineData(ScratchQuality.Medium, 50, 37)]
    [InlineData(ScratchQuality.Low, 25, 18)]
    public void Quality_divides_the_mask_and_leaves_stamps_where_they_are(ScratchQuality quality, int width, int height)
    {
        using var rig = new ScratchRig(_gpu, manager: m => { m._quality = quality; m._dotSize = 2f; });
        var card = rig.Card(step: BrushStep.Dot, texture: ScratchRig.SurfaceTexture(width: 101, height: 75));
        // The sizes in the cases are whole-number divisions: 101 / 2 = 50 and 75 / 4 = 18. The odd
        // image size makes sure that rounding is covered.
        card.Init("Quality");
        // A 20-pixel stamp on the image's lower-left quarter point.
        var world = new Vector3((25.25f - 50.5f) / 100f, (18.75f - 37.5f) / 100f, 0);
        card.AddLineData(world);
        card.AddLineData(world);
        rig.Host.Step();

        Assert.Equal((width, height), (card.RenderTexture!.Width, card.RenderTexture.Height));
        var box = ScratchRig.MarkedBox(card)!.Value;
        // The box includes its last pixel, hence the + 1. Dividing by the mask's size gives
        // fractions of the surface, which can be compared across qualities.
        var centre = new Vector2((box.X0 + box.X1 + 1) / 2f / width, (box.Y0 + box.Y1 + 1) / 2f / height);
        var side = (box.X1 - box.X0 + 1) / (float)width;
        // The tolerance is one and a half mask pixels, so it widens as the mask gets coarser:
        // 0.015 at 101 pixels wide, 0.06 at 25.
        Assert.InRange(centre.X, 0.25f - 1.5f / width, 0.25f + 1.5f / width);
        Assert.InRange(centre.Y, 0.25f - 1.5f / height, 0.25f + 1.5f / height);
        Assert.InRange(side, 20f / 101 - 1.5f / width, 20f / 101 + 1.5f / width);
    }

    [DisplayTheory]
    [InlineData(BrushMode.Erase)]
    [InlineData(BrushMode.Brush)]
    public void The_sprite_is_hidden_or_shown_exactly_where_stamps_marked_the_mask(BrushMode mode)
    {
        using var rig = new ScratchRig(_gpu);
        var camObject = new SceneObject("Cam");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        // 100 × 80 capture pixels over the 1 × 0.8 unit surface: one pixel per image pixel.
        var cam = camObject.AddComponent<Camera>(c => { c.OrthographicSize = 0.4f; c.BackgroundColor = ScratchRig.Sky; });
        var card = rig.Card(mode, BrushStep.Dot);
        card.Init("Capture");
        card.AddLineData(ScratchRig.World((30, 40), (70, 20)));
        rig.Host.Step();

        var picture = Utilities.CaptureCamera(cam, 100, 80);

        var wrong = new List<string>();
        for (var y = 0; y < 80; y++)
            for (var x = 0; x < 100; x++)
            {
                // These are the two 10-pixel stamps at (30, 40) and (70, 20), written as half-open
                // ranges.
                var stamped = (x is >= 25 and < 35 && y is >= 35 and < 45) || (x is >= 65 and < 75 && y is >= 15 and < 25);
                var showsSprite = mode == BrushMode.Erase ? !stamped : stamped;
                var expected = (showsSprite ? ScratchRig.Rose : ScratchRig.Sky).ToBytes();
                // Pixel rows are stored from the top while y counts from the bottom, so the row is
                // 79 - y. Pixel (0, 0) therefore starts at byte 31600.
                var i = ((79 - y) * 100 + x) * 4;
                var got = (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
                // A difference of up to 3 in a channel is accepted. Mismatches are collected
                // instead of stopping at the first, so the message can show where they lie.
                if (Math.Abs(got.Item1 - expected.R) > 3 || Math.Abs(got.Item2 - expected.G) > 3 || Math.Abs(got.Item3 - expected.B) > 3)
                    wrong.Add($"({x},{y}) {got}");
            }
        Assert.True(wrong.Count == 0, $"{wrong.Count} pixels differ, e.g. {string.Join(" ", wrong.Take(8))}");
    }

    [DisplayFact]
    public void Brush_surfaces_stamp_the_manager_colour_and_erase_surfaces_accumulate_white()
    {
        using var rig = new ScratchRig(_gpu, manager: m => m._brushColor = Color.Hex("#F7A8C4"));
        var brush = rig.Card(BrushMode.Brush, BrushStep.Dot, name: "Brush");
        var erase = rig.Card(BrushMode.Erase, BrushStep.Dot, name: "Erase");
        brush.Init("Brush");
        erase.Init("Erase");
        foreach (var card in new[] { brush, erase }) card.AddLineData(ScratchRig.World((50, 40), (50, 40)));
        rig.Host.Step();

        Assert.Equal(Color.Hex("#F7A8C4"), brush.BrushColor);
        // The manager's colour is set for both cards, but an erasing card must keep white.
        Assert.Equal(Color.White, erase.BrushColor);
        var (r, g, b, a) = brush.GetScratchTexture()!.GetPixel(50, 40).ToBytes();
        // #F7A8C4 is 247, 168, 196; two steps of rounding are allowed in each colour channel, none
        // in alpha.
        Assert.True(Math.Abs(r - 247) <= 2 && Math.Abs(g - 168) <= 2 && Math.Abs(b - 196) <= 2 && a == 255, $"brush mask pixel {(r, g, b, a)}");
        Assert.Equal(Color.White.ToBytes(), erase.GetScratchTexture()!.GetPixel(50, 40).ToBytes());
    }

    [DisplayFact]
    public void Growing_stamps_thicken_the_stroke_until_they_reach_the_largest_size_then_drop_out()
    {
        // Stamps start at 5 pixels and grow by 10 pixels a second up to 10 pixels.
        using var rig = new ScratchRig(_gpu, manager: m => { m._paintingMinSize = 0.5f; m._paintingEnlargeSpeed = 1f; });
        var card = rig.Card(step: BrushStep.Painting, configure: c => c._isEnlarge = true);
        card.Init("Grow");
        card.AddLineData(ScratchRig.World((30.2f, 40.2f), (50.2f, 40.2f)));
        rig.Host.Step();
        var first = ScratchRig.MarkedBox(card)!.Value;
        Assert.Equal(5, first.Y1 - first.Y0 + 1);

        rig.Host.RunFor(0.3f);
        // About 0.3 s at 10 pixels a second adds 3 to the first 5, so the stroke is 8 or 9 pixels
        // thick.
        var later = ScratchRig.MarkedBox(card)!.Value;
        Assert.InRange(later.Y1 - later.Y0 + 1, 8, 9);
        // Unlike dots, growing stamps stay queued after being drawn, since they are drawn again at
        // a larger size.
        Assert.Equal(2, card.QueuedCount);

        // By now about 0.55 s has passed, and growth from 5 to 10 pixels takes 0.5 s, so both
        // positions must have left the queue.
        rig.Host.RunFor(0.25f);
        Assert.Equal(0, card.QueuedCount);
        var last = ScratchRig.MarkedBox(card)!.Value;
        Assert.InRange(last.Y1 - last.Y0 + 1, 9, 10);
        rig.Host.Step(10);
        // With the queue empty, further frames must leave the mask as it is.
        Assert.Equal(last, ScratchRig.MarkedBox(card));
    }

    [DisplayFact]
    public void Clearing_to_a_colour_marks_the_whole_mask_and_the_plain_clear_empties_it()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.ClearRenderTexture(Color.White); // not initialised: nothing to clear
        card.Init("Clear");
        card.AddLineData(ScratchRig.World(10, 10));
        card.ClearRenderTexture(Color.White);
        // The waiting position goes with the old mask content; if it stayed, it could join up with
        // the next stroke.
        Assert.Equal(0, card.QueuedCount);
        Assert.Equal((0, 0, 99, 79), ScratchRig.MarkedBox(card));

        card.AddLineData(ScratchRig.World(10, 10));
        card.ClearRenderTexture();
        Assert.Equal(0, card.QueuedCount);
        Assert.Null(ScratchRig.MarkedBox(card));
    }

    [DisplayFact]
    public void Copying_the_mask_leaves_the_active_target_as_it_was()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card(step: BrushStep.Dot);
        card.Init("Copy");
        card.AddLineData(ScratchRig.World((50, 40), (50, 40)));
        rig.Host.Step();
        // A small target of its own size cannot be mistaken for the mask or the screen when the
        // active target is checked.
        using var active = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(_gpu.Device, 4, 4);
        _gpu.Device.SetRenderTarget(active);
        try
        {
            var copy = card.GetScratchTexture()!;
            // Copying the mask may switch targets on the way, but the caller's target must be
            // active again afterwards, or later drawing would land in the wrong place.
            Assert.Same(active, _gpu.Device.GetRenderTargets()[0].RenderTarget);
            Assert.Equal((100, 80), (copy.Width, copy.Height));
            Assert.Equal(255, copy.GetPixel(50, 40).ToBytes().A);
            // The active target is only 4 × 4, so the size and these two pixels show that the copy
            // came from the mask.
            Assert.Equal(0, copy.GetPixel(10, 10).ToBytes().A);
        }
        finally { _gpu.Device.SetRenderTarget(null); }
    }

    [DisplayFact]
    public void Release_frees_the_mask_and_a_new_Init_starts_clear()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.Init("First");
        card.AddLineData(ScratchRig.World((20.2f, 20.2f), (40.2f, 20.2f)));
        rig.Host.Step();
        var first = card.RenderTexture!;
        Assert.True(first.IsCreated);

        card.Release();
        Assert.False(first.IsCreated);
        Assert.Null(card.RenderTexture);
        Assert.False(card.IsInitialized);
        // After Release a position must be dropped and not kept, or it would turn up in the next
        // mask.
        card.AddLineData(ScratchRig.World(30, 30));
        Assert.Equal(0, card.QueuedCount);

        card.Init("Second");
        Assert.NotSame(first, card.RenderTexture);
        Assert.Null(ScratchRig.MarkedBox(card));

        var second = card.RenderTexture!;
        // Destroying the card must free its mask as well, without a call to Release. The frame
        // after it gives the engine time to carry out the destruction.
        Component.Destroy(card);
        rig.Host.Step();
        Assert.False(second.IsCreated);
        Assert.False(card.IsInitialized);
    }

    [DisplayFact]
    public void Positions_that_are_not_numbers_or_far_away_draw_nothing_and_are_reported_once()
    {
        // The log is captured before the rig exists and, as usings end in reverse order, until
        // after the rig is disposed.
        using var log = new LogCapture();
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.Init("Bad");
        card.AddLineData(new Vector3(float.NaN, 0, 0));
        card.AddLineData(new Vector3(0, float.PositiveInfinity, 0));
        // Values that are not finite are refused when they are added, so they never take a place
        // in the queue.
        Assert.Equal(0, card.QueuedCount);
        card.AddLineData(ScratchRig.World(20.2f, 20.2f));
        // At 100 pixels a unit this is 1e11 pixels away, and one stamp per pixel would mean as
        // many stamps. The whole segment must be skipped, including its end on the surface.
        card.AddLineData(new Vector3(1e9f, 0, 0));
        card.AddLineData(ScratchRig.World(20.2f, 60.2f));
        card.AddLineData(new Vector3(-1e9f, 1e9f, 0));
        rig.Host.Step(2);

        Assert.Null(ScratchRig.MarkedBox(card));
        // Two bad positions and two far segments were given, yet each kind of message may appear
        // once, so a repeated bad input does not flood the log.
        Assert.Equal(1, log.Count("is not a number"));
        Assert.Equal(1, log.Count("far outside"));
    }

    [DisplayFact]
    public void A_surface_scaled_to_nothing_draws_nothing()
    {
        using var log = new LogCapture();
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        card.Init("Flat");
        // With a width of zero, a world position cannot be turned back into a pixel across the
        // surface.
        card.MaskTexture!.Transform.LocalScale = new Vector3(0, 1, 1);
        card.AddLineData(new Vector3(0, 0, 0));
        // The two positions are 10 pixels apart at normal scale, enough for a visible stroke, so
        // the empty mask is due to the scale alone.
        card.AddLineData(new Vector3(0, 0.1f, 0));
        rig.Host.Step();

        Assert.Null(ScratchRig.MarkedBox(card));
        Assert.Equal(1, log.Count("no place on the surface"));
    }
}
