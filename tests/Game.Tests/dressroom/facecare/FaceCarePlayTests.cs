using System.Numerics;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Xunit.Abstractions;
using State = DressroomCosmeticItem.State;

namespace Blushbox.Game.Tests.Dressroom.FaceCare;

/// <summary>
/// The face care and the cheek brush played through with the pointer on the graphics device, so the surfaces draw
/// their masks and the meters report what was really wiped and painted; then on through the make-up to the dress-up.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class FaceCarePlayTests
{
    private readonly GpuDevice _gpu;
    private readonly ITestOutputHelper _output;

    public FaceCarePlayTests(GpuDevice gpu, ITestOutputHelper output)
    {
        _gpu = gpu;
        _output = output;
    }

    [DisplayFact]
    public void Wiping_popping_massaging_dabbing_and_brushing_reach_the_dress_up_on_the_surfaces_own_reports()
    {
        Gpu.Device = _gpu.Device;
        try
        {
            using var room = new FaceCareRoom().Open();
            Play(room);
            Assert.Empty(room.Screens.Errors);
        }
        finally { Gpu.Device = null; }
    }

    private void Play(FaceCareRoom room)
    {
        var screens = room.Screens;
        screens.RunFor(ToolSlide.Duration + 0.1f);

        // ---- wipe until the dirt's own meter says it is gone ----
        var clean = room.Sub<CleanFace>();
        var dirtReports = new List<float>();
        clean._faceMask!.EraseProgress!.onProgress += dirtReports.Add;
        for (var pass = 0; pass < 6 && !clean.IsEndStep; pass++)
        {
            Scrub(room, clean._faceMask.MaskTexture!, rows: 8, offset: pass % 2 * 0.5f, framesPerRow: 14);
            screens.RunFor(1.1f);   // resting: the next report comes in
            room.Release();
        }
        _output.WriteLine($"dirt wiped: {string.Join(", ", dirtReports.Select(f => f.ToString("P0")))}");
        Assert.True(clean.IsEndStep, $"the face was not clean after six passes; last report {dirtReports.LastOrDefault():P0}");
        Assert.True(dirtReports[^1] > clean._faceCleanRatio);
        Assert.True(dirtReports.Count(f => f > 0) >= 2, "the meter reported the wiping as it went");
        Next(room, FaceCareScene.PimplesName);

        // ---- pop every pimple ----
        var poke = room.Sub<PokingPimples>();
        screens.RunFor(PokingPimples.SlideDelay + ToolSlide.Duration + 0.1f);
        room.Press(room.Face(2.6f, 3.7f));
        while (poke.Remaining.Count > 0)
        {
            room.MoveTo(poke.Remaining[0].Transform.Position);
            screens.RunFor(PokingPimples.PokeSeconds + 0.1f);
        }
        // The last one may have been met on the way to another and still be popping.
        screens.RunFor(PokingPimples.PokeSeconds + 0.1f);
        room.Release();
        _output.WriteLine($"pimples: {poke.CurrentState}, {poke.Remaining.Count} left, needle at {poke._pokiPoint!.Transform.Position}");
        Next(room, FaceCareScene.MassageName);

        // ---- massage: hold for the bar's three seconds, then lift ----
        var massage = room.Sub<MatmassageFace>();
        room.Press(room.Face(0, 4));
        room.MoveTo(room.Face(0.4f, 4.2f), 30);
        screens.RunFor(massage._swipeTimeRequire);
        room.Release();
        Assert.True(massage.IsEndStep);
        Next(room, FaceCareScene.CleanserName);

        // ---- a dab on every point ----
        var cleanser = room.Sub<ApplyFacialCleanser>();
        screens.RunFor(ToolSlide.Duration + 0.1f);
        while (cleanser.Remaining.Count > 0)
        {
            room.Press(cleanser.Remaining[0].Transform.Position);
            screens.Step(2);
            screens.RunFor(ApplyFacialCleanser.ANIM_TIME + 0.1f);
            room.Release();
        }
        screens.Step(3);
        Assert.True(room.Room.NextShown);
        screens.RunFor(0.4f);
        screens.Tap("Next");
        screens.RunFor(0.4f);
        Assert.True(room.Room._confettiCompleteStep!.IsShown);
        screens.Tap("ConfettiCatcher");
        screens.RunFor(0.6f);
        Assert.Equal("cheeksDeco", room.Current);

        // ---- brush both cheeks until the blush surface says it is painted ----
        var brush = room.Sub<BrushCheekDecor>();
        screens.RunFor(BrushCheekDecor.SlideSeconds + 0.1f);
        var blushReports = new List<float>();
        brush._cheekMask!.EraseProgress!.onProgress += blushReports.Add;
        for (var pass = 0; pass < 8 && !brush.EndTutorial; pass++)
        {
            foreach (var side in new[] { -1f, 1f })
                ScrubArea(room, new Vector2(side * 1.5f, 3.7f), new Vector2(1.1f, 0.8f), rows: 6, offset: pass % 2 * 0.5f);
            screens.RunFor(1.1f);
            room.Release();
        }
        _output.WriteLine($"blush painted: {string.Join(", ", blushReports.Select(f => f.ToString("P0")))}");
        Assert.True(brush.EndTutorial, $"the cheeks were not painted after eight passes; last report {blushReports.LastOrDefault():P0}");
        Assert.True(blushReports[^1] > brush._ratio2Fill);

        // ---- the make-up choices, then on to the dress-up ----
        foreach (var expected in new[] { "brows", "eyes", "lips", "hair_f" })
        {
            Next(room, expected);
            TapCell(room, room.Room._dressroomCategoriesTab!.CurrentItemDisplay.First(c => c.ItemState == State.Own));
        }
        screens.RunFor(0.4f);
        screens.Tap("Next");
        screens.RunFor(0.4f);
        screens.Tap("ConfettiCatcher");
        screens.RunFor(0.6f);
        Assert.Equal(DressroomController.DressUpStep, room.Room.CurrentStep!.StepName);
        Assert.Equal("dress", room.Current);
    }

    private static void Next(FaceCareRoom room, string expected)
    {
        Assert.True(room.Room.NextShown, $"'next' is not shown on {room.Current}");
        room.Screens.RunFor(0.4f);      // it grows in
        room.Screens.Tap("Next");
        room.Screens.RunFor(0.4f);
        Assert.Equal(expected, room.Current);
    }

    private static void TapCell(FaceCareRoom room, DressroomCosmeticItem cell)
    {
        var tab = room.Room._dressroomCategoriesTab!;
        for (var i = 0; i < 40 && UiDriver.ScreenCentre(cell).X > 540 - 60; i++) tab.ScrollBy(-1);
        room.Screens.Step();
        UiDriver.Tap(room.Screens.Host, cell);
    }

    /// <summary>Rows across a surface's sprite, top to bottom, with the finger held; it stays down at the end.</summary>
    private static void Scrub(FaceCareRoom room, SpriteRenderer surface, int rows, float offset, int framesPerRow)
    {
        var b = surface.LocalBounds;
        Vector3 At(float u, float v) => surface.Transform.TransformPoint(new Vector3(b.Min + new Vector2(u, v) * b.Size, 0));
        room.Press(At(0.02f, 1 - (0.5f + offset) / rows));
        for (var r = 0; r < rows; r++)
        {
            var v = 1 - (r + 0.5f + offset) / rows;
            if (v < 0) break;
            var left = r % 2 == 0;
            room.MoveTo(At(left ? 0.02f : 0.98f, v), 3);
            room.MoveTo(At(left ? 0.98f : 0.02f, v), framesPerRow);
        }
    }

    /// <summary>Rows across an area of her face (centre and half size in her space), the finger held down.</summary>
    private static void ScrubArea(FaceCareRoom room, Vector2 centre, Vector2 half, int rows, float offset)
    {
        Vector3 At(float x, float y) => room.Face(centre.X + x * half.X, centre.Y + y * half.Y);
        room.Press(At(-1, 1));
        for (var r = 0; r < rows; r++)
        {
            var y = 1 - 2 * (r + 0.5f * (1 + offset)) / rows;
            var left = r % 2 == 0;
            room.MoveTo(At(left ? -1 : 1, y), 3);
            room.MoveTo(At(left ? 1 : -1, y), 12);
        }
    }
}
