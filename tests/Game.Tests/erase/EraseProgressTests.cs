/*
 * Checks when a surface's progress meter reports and what fraction it gives. Each test builds a
 * ScratchRig, sets up a card with Init, collects the reports, and runs simulated time past the
 * moments when a report is due or must not come. Listen needs a card made with a meter; the test
 * without one subscribes to a separate meter by hand.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Erase;

/// <summary>The marked fraction a surface's meter reports, and when.</summary>
[Collection(GpuCollection.Name)]
public class EraseProgressTests
{
    private readonly GpuDevice _gpu;

    public EraseProgressTests(GpuDevice gpu) => _gpu = gpu;

    /// <summary>
    /// The returned list keeps growing as the simulation runs, so tests can read it again after
    /// more time. Each entry holds the game time at which the report came.
    /// </summary>
    private static List<(float Time, float Value)> Listen(ScratchCard card)
    {
        var reports = new List<(float, float)>();
        card.EraseProgress!.onProgress += f => reports.Add((Time.GameTime, f));
        return reports;
    }

    [DisplayFact]
    public void A_cleared_mask_first_reports_0_about_a_second_after_setup_then_once_an_interval()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card(withMeter: true);
        card.Init("Meter");
        var start = Time.GameTime;
        var reports = Listen(card);

        rig.Host.RunFor(0.95f);
        Assert.Empty(reports);
        // This makes 2.15 s in all, enough for the reports near 1 s and 2 s but not for a third.
        rig.Host.RunFor(1.2f);

        Assert.Equal(2, reports.Count);
        Assert.Equal(0f, reports[0].Value);
        Assert.InRange(reports[0].Time - start, 1f, 1.05f);
        Assert.InRange(reports[1].Time - reports[0].Time, 1f, 1.05f);
    }

    // A 10 × 10 stamp on a 100 × 80 surface whose right half is transparent.
    [DisplayTheory]
    [InlineData(true, 100f / 4000)]
    [InlineData(false, 100f / 8000)]
    public void The_fraction_counts_marked_mask_pixels_within_the_opaque_sprite_when_it_has_alpha(bool hasAlpha, float expected)
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card(step: BrushStep.Dot, texture: ScratchRig.SurfaceTexture(leftHalfOnly: true), withMeter: true,
            configure: c => c._scratchSurfaceSpriteHasAlpha = hasAlpha);
        card.Init("Fraction");
        var reports = Listen(card);
        // A dot waits for a second position, so the same one is given twice. Both stamps cover the
        // same 100 pixels, which count once: 100 / 4000 = 0.025 over the opaque half, 100 / 8000 =
        // 0.0125 over the whole surface.
        card.AddLineData(ScratchRig.World((25, 40), (25, 40)));
        rig.Host.RunFor(1.1f);
        Assert.Equal(expected, Assert.Single(reports).Value, 1e-5);

        // Filling the mask must give exactly 1 in both cases, so the divisor has to match the set
        // of pixels counted.
        card.ClearRenderTexture(Color.White);
        rig.Host.RunFor(1.05f);
        Assert.Equal(1f, reports[^1].Value);
    }

    [DisplayFact]
    public void Turning_the_meter_off_stops_reports_and_turning_it_on_restarts_the_interval()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card(withMeter: true);
        card.Init("Switch");
        var reports = Listen(card);
        var meter = card.EraseProgress!;

        rig.Host.RunFor(0.8f);
        meter.EnableProgress = false;
        // Three seconds is several intervals long, so a meter that was still running would have
        // reported.
        rig.Host.RunFor(3f);
        Assert.Empty(reports);
        Assert.False(meter.EnableProgress);

        meter.EnableProgress = true;
        var on = Time.GameTime;
        // With the earlier 0.8 s this would make 1.75 s, so a report here would show that the old
        // time was kept.
        rig.Host.RunFor(0.95f);
        Assert.Empty(reports); // the 0.8 s before switching off do not count
        rig.Host.RunFor(0.1f);
        Assert.InRange(Assert.Single(reports).Time - on, 1f, 1.05f);
    }

    [DisplayFact]
    public void A_surface_without_a_meter_draws_and_no_meter_reports_for_it()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card();
        // The extra meter sits on the card's own object but is not the one the card refers to.
        // Init must leave it switched off and silent.
        var stray = card.SceneObject.AddComponent<EraseProgress>();
        var reports = new List<float>();
        stray.onProgress += reports.Add;
        card.Init("NoMeter");
        card.AddLineData(ScratchRig.World((20.2f, 20.2f), (40.2f, 20.2f)));
        rig.Host.RunFor(3f);

        Assert.Equal((15, 15, 44, 24), ScratchRig.MarkedBox(card));
        Assert.Null(card.EraseProgress);
        Assert.False(stray.EnableProgress);
        Assert.Empty(reports);
    }

    [DisplayFact]
    public void A_released_surface_stops_its_meter_reporting()
    {
        using var rig = new ScratchRig(_gpu);
        var card = rig.Card(withMeter: true);
        card.Init("Gone");
        var reports = Listen(card);
        card.Release();
        // Long enough for two reports if the meter were still running.
        rig.Host.RunFor(2.5f);
        Assert.Empty(reports);
    }
}
