using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Blushbox.EndToEnd.Tests.Desktop;
using Blushbox.EndToEnd.Tests.Dressroom;
using Blushbox.TestSupport;
using Xunit.Abstractions;

namespace Blushbox.EndToEnd.Tests.WholeVisit;

/// <summary>
/// One whole visit of the real game in its window on the test display, from a fresh data folder: the real start-up,
/// the showroom, doll 1 through every sub-step of the room, the picture, back to the showroom where doll 2 unlocks,
/// and the gallery showing the picture. The autoplay plays it with the system's mouse, moved through the X server,
/// so the game reads it as it reads a player's hand; the log, the save and the files on disk say what happened.
/// </summary>
public sealed partial class WholeVisitWindowTests
{
    private readonly ITestOutputHelper _output;

    public WholeVisitWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_whole_visit_played_with_the_mouse_in_the_window_unlocks_doll_2_and_keeps_the_picture_in_the_gallery()
    {
        using var data = new TempFolder("blushbox-whole-visit");
        var shots = Path.Combine(data.Path, "shots");
        var wall = Stopwatch.StartNew();
        var r = GameProcess.Run(TimeSpan.FromMinutes(6),
            "--data-dir", data.Path, "--autoplay", "--visits", "1", "--seed", "3", "--system-mouse", "--shots", shots);
        _output.WriteLine($"whole visit in the window: {wall.Elapsed.TotalSeconds:0} s of wall time");
        var log = r.Output + r.Errors;
        Assert.True(r.ExitCode == 0, log);

        // Played through the X server's pointer, not handed to the game.
        Assert.Contains("Autoplay: the system mouse is moved through the X server", log);
        var moves = SentMoves().Match(log);
        Assert.True(moves.Success && int.Parse(moves.Groups[1].Value) > 500, log);
        Assert.DoesNotContain("cannot move the system mouse", log);

        // The visit, in the order a player meets it.
        string[] order =
        [
            "Autoplay: the showroom stands on doll 1", "The face is clean", "The cheeks are brushed",
            "Autoplay: the showroom shows doll 2 unlocked", "Autoplay: the gallery shows the picture 1_",
            "Autoplay: visit 1 of 1 played", "stage 2 saved", "Autoplay: 1 visit played",
        ];
        var at = 0;
        foreach (var line in order)
        {
            var found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' missing after position {at}:\n{log}");
            at = found;
        }
        Assert.DoesNotMatch(@"(?m)^(error|exception)", log);

        // The save: doll 2 is the stage, nothing left half-done, the picture recorded under doll 1.
        var prefs = File.ReadAllText(Path.Combine(data.Path, "prefs.json")).Replace("\\u0022", "\"").Replace("\\\"", "\"");
        Assert.Contains("\"stageId\":2", prefs);
        Assert.Contains("\"currentStep\":\"\"", prefs);
        var key = Regex.Match(log, @"the gallery shows the picture 1_(-?\d+)").Groups[1].Value;
        Assert.Matches($"\"characterPhotosInfo\":\\{{\"1\":\\[{key}\\]", prefs);

        // The picture on disk: a whole PNG of the capture's size.
        var picture = Path.Combine(data.Path, $"character_1_{key}.png");
        Assert.True(File.Exists(picture), picture);
        var png = File.ReadAllBytes(picture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal(504, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));

        // What the game itself recorded: the play button's tap and every step of doll 1.
        var events = File.ReadAllText(Path.Combine(data.Path, "analytics_events.jsonl"));
        Assert.Contains("Showroom_Btn_Play_Tap", events);
        foreach (var step in new[] { "CleanFace", "Pimples", "Massage", "Cleanser", "cheeksDeco", "hair_f", "dress", "background" })
            Assert.Contains($"Dressroom_1_Step_{step}_Done", events);

        // A picture of each screen on the way.
        var taken = Directory.GetFiles(shots, "*.png").Select(f => Regex.Replace(Path.GetFileNameWithoutExtension(f), @"^\d+-v1-", "")).ToList();
        _output.WriteLine(string.Join(", ", taken));
        foreach (var screen in new[] { "startup", "showroom", "room-CleanFace", "room-Pimples", "room-Massage", "room-Cleanser", "room-cheeksDeco",
                     "room-dress", "room-background", "finale", "finale-score", "showroom-after", "gallery", "viewer" })
            Assert.Contains(screen, taken);
    }

    [GeneratedRegex(@"Autoplay: (\d+) pointer moves sent through the X server")]
    private static partial Regex SentMoves();
}
