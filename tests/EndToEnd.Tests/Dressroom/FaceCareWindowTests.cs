using System.Diagnostics;
using System.Numerics;
using Blushbox.TestSupport;
using Xunit.Abstractions;

namespace Blushbox.EndToEnd.Tests.Dressroom;

/// <summary>
/// The game in its real window on the test display, the face care played with mouse strokes sent through the X
/// server as a player's hand would send them: wipe, pop, massage, dab, brush, the make-up choices, and on to the
/// dress-up. The game's own log and save say how far it got and what its surfaces measured.
/// </summary>
public sealed class FaceCareWindowTests
{
    private const int Width = 540, Height = 960;
    private const uint RightArrow = 0xff53;
    private readonly ITestOutputHelper _output;

    public FaceCareWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A window pixel (origin top-left) over a point of the doll's own space, with the camera on her face, as it is
    /// for the face care and the make-up.
    /// </summary>
    private static Vector2 Doll(float x, float y)
    {
        var ppu = Height / (2 * CameraControl.ZoomInSize);
        var world = new Vector2(DressroomScene.StageScale * x, DressroomScene.StageY + DressroomScene.StageScale * y);
        return new Vector2(Width / 2f + world.X * ppu, Height / 2f - (world.Y - CameraControl.ZoomInHeight) * ppu);
    }

    [WindowFact]
    public void The_face_care_played_with_the_mouse_in_the_window_reaches_the_dress_up()
    {
        using var data = new TempFolder("blushbox-facecare-window");
        var shot = Path.Combine(data.Path, "dress_up.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Blushbox.dll"), "--data-dir", data.Path, "--scene", "Dressroom",
                     "--screenshot", shot, "--after", "125" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            using (var hand = XPointer.Find("Blushbox", TimeSpan.FromSeconds(60)))
            {
                Thread.Sleep(4000);    // the room sets up and the sponge comes in
                Play(hand);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(240)), "the game did not end after its screenshot");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var log = stdout.Result + stderr.Result;
        foreach (var line in log.Split('\n').Where(l => l.Contains("The face is clean") || l.Contains("The cheeks are brushed"))) _output.WriteLine(line.Trim());

        Assert.Matches(@"The face is clean: (9[1-9]|100) % of the dirt wiped", log);
        Assert.Matches(@"The cheeks are brushed: (9[1-9]|100) % of the blush painted", log);
        var prefs = File.ReadAllText(Path.Combine(data.Path, "prefs.json"));
        Assert.Contains("\\u0022currentStep\\u0022:\\u0022dress\\u0022", prefs.Replace("\\\"", "\\u0022"));
        var events = File.ReadAllText(Path.Combine(data.Path, "analytics_events.jsonl"));
        foreach (var step in new[] { "CleanFace", "Pimples", "Massage", "Cleanser", "cheeksDeco", "hair_f" })
            Assert.Contains($"Dressroom_1_Step_{step}_Done", events);
        Assert.True(File.Exists(shot));
    }

    private static void Play(XPointer hand)
    {
        // Wipe: rows over the face, resting at the end of each pass so a report comes in before the lift.
        for (var pass = 0; pass < 3; pass++)
        {
            Scrub(hand, new Vector2(0, 5.3f), new Vector2(3f, 3.1f), rows: 9, offset: pass * 0.33f, movesPerRow: 22);
            Rest(hand, 1300);
        }
        Next(hand);

        // Pimples: every point of every layout, long enough at each for a free needle to find it.
        Thread.Sleep(1200);
        var spots = FaceCareScene.PimpleLayouts
            .SelectMany(l => System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement[]>(l)!)
            .Select(p => new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle()))
            .Distinct().ToList();
        Press(hand, Doll(2.6f, 3.7f));
        foreach (var spot in spots)
        {
            Glide(hand, Doll(spot.X, spot.Y), 10);
            Hold(hand, 1800);
        }
        Rest(hand, 1700);
        Next(hand);

        // Massage: hold and rub for more than the bar's three seconds.
        Press(hand, Doll(0, 4));
        for (var i = 0; i < 220; i++)
        {
            var a = i * 0.2f;
            hand.MoveTo(Doll(MathF.Cos(a) * 0.6f, 4 + MathF.Sin(a) * 0.4f).X, Doll(MathF.Cos(a) * 0.6f, 4 + MathF.Sin(a) * 0.4f).Y);
            Thread.Sleep(16);
        }
        hand.Button(false);
        Thread.Sleep(300);
        Next(hand);

        // Cleanser: put the tube down on every point and let it squeeze.
        Thread.Sleep(900);
        foreach (var point in FaceCareScene.CreamPoints)
        {
            Press(hand, Doll(point.X, point.Y));
            Hold(hand, 1800);
            hand.Button(false);
            Thread.Sleep(150);
        }
        Thread.Sleep(300);
        Next(hand);
        DismissConfetti(hand);

        // Cheeks: rows over each, resting before each lift; the camera is back on her face by then.
        Thread.Sleep(900);
        for (var pass = 0; pass < 4; pass++)
        {
            foreach (var side in new[] { -1f, 1f })
                Scrub(hand, new Vector2(side * 1.5f, 3.7f), new Vector2(1.1f, 0.8f), rows: 6, offset: pass * 0.25f, movesPerRow: 14);
            Rest(hand, 1300);
        }
        Next(hand);

        // The make-up choices: any cell, then on.
        for (var i = 0; i < 4; i++)
        {
            Thread.Sleep(900);
            Click(hand, new Vector2(175, 800));
            Thread.Sleep(300);
            Next(hand);
        }
        DismissConfetti(hand);
    }

    private static void Next(XPointer hand)
    {
        Thread.Sleep(500);
        hand.Key(RightArrow);
        Thread.Sleep(700);
    }

    private static void DismissConfetti(XPointer hand)
    {
        Thread.Sleep(600);
        Click(hand, new Vector2(270, 600));
        Thread.Sleep(900);
    }

    private static void Click(XPointer hand, Vector2 at)
    {
        hand.MoveTo(at.X, at.Y);
        Thread.Sleep(60);
        hand.Button(true);
        Thread.Sleep(80);
        hand.Button(false);
    }

    private static void Press(XPointer hand, Vector2 at)
    {
        hand.MoveTo(at.X, at.Y);
        Thread.Sleep(50);
        hand.Button(true);
        Thread.Sleep(50);
        hand.MoveTo(at.X + 1, at.Y);
        Thread.Sleep(30);
        _last = at;
    }

    private static Vector2 _last;

    private static void Glide(XPointer hand, Vector2 to, int moves)
    {
        var from = _last;
        for (var i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moves);
            hand.MoveTo(p.X, p.Y);
            Thread.Sleep(16);
        }
        _last = to;
    }

    /// <summary>Keeps the button down in place, nudging a pixel now and then as a resting finger would.</summary>
    private static void Hold(XPointer hand, int milliseconds)
    {
        for (var t = 0; t < milliseconds; t += 100)
        {
            hand.MoveTo(_last.X + (t / 100 % 2), _last.Y);
            Thread.Sleep(100);
        }
    }

    private static void Rest(XPointer hand, int milliseconds)
    {
        Hold(hand, milliseconds);
        hand.Button(false);
        Thread.Sleep(200);
    }

    /// <summary>Rows across an area of her face (centre and half size in her space) with the button held.</summary>
    private static void Scrub(XPointer hand, Vector2 centre, Vector2 half, int rows, float offset, int movesPerRow)
    {
        Vector2 At(float x, float y) => Doll(centre.X + x * half.X, centre.Y + y * half.Y);
        Press(hand, At(-1, 1 - (1 + offset) / rows));
        for (var r = 0; r < rows; r++)
        {
            var y = 1 - 2 * (r + 0.5f + offset / 2) / rows;
            var left = r % 2 == 0;
            Glide(hand, At(left ? -1 : 1, y), 3);
            Glide(hand, At(left ? 1 : -1, y), movesPerRow);
        }
    }
}

/// <summary>A test that needs the test display and a way to send it input; skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Unavailable is { } why) Skip = "needs a display: " + why;
        else if (XPointer.Unavailable is { } no) Skip = "needs X test input: " + no;
    }
}
