/*
 * Checks autoplay at two levels. The first tests call CommandLine.Parse in this process to see
 * which flag combinations are refused and which values come out. The DisplayFact tests start the
 * built game on a temporary data folder and judge it from outside, by its log lines, its exit code
 * and the files it leaves. Stored progress is read back through Check, which hands prefs.json to a
 * helper program in another process and takes the stage from its output.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Blushbox.Desktop;
using Blushbox.TestSupport;

namespace Blushbox.EndToEnd.Tests.Desktop;

/// <summary>The built game playing itself: whole headless visits, and kills in the middle of them.</summary>
public partial class AutoplayProcessTests
{
    [Theory]
    [InlineData(new[] { "--visits", "3" }, "--visits goes with --autoplay")]
    [InlineData(new[] { "--seed", "3" }, "--seed goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "--visits", "0" }, "--visits needs a whole number")]
    [InlineData(new[] { "--autoplay", "--visits", "two" }, "--visits needs a whole number")]
    [InlineData(new[] { "--autoplay", "--visits" }, "--visits needs a whole number")]
    [InlineData(new[] { "--autoplay", "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--system-mouse" }, "--system-mouse goes with --autoplay")]
    [InlineData(new[] { "--shots", "d" }, "--shots goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "--shots" }, "--shots needs a folder")]
    [InlineData(new[] { "--autoplay", "--headless", "--system-mouse" }, "--system-mouse needs a window")]
    [InlineData(new[] { "--autoplay", "--headless", "--shots", "d" }, "--shots needs a window")]
    public void Autoplay_mistakes_are_refused_with_a_reason(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Autoplay_values_are_read()
    {
        // The flags that depend on --autoplay stand on both sides of it, so the pairing rule
        // cannot depend on order. The seed -4 also shows that a leading minus does not turn a
        // value into an option.
        var cmd = CommandLine.Parse(["--seed", "-4", "--autoplay", "--headless", "--visits", "12"], out var error);
        Assert.Null(error);
        Assert.True(cmd!.Autoplay);
        Assert.Equal(12, cmd.Visits);
        Assert.Equal(-4, cmd.Seed);
        Assert.False(cmd.SystemMouse);
        var window = CommandLine.Parse(["--autoplay", "--system-mouse", "--shots", "pictures"], out error);
        Assert.Null(error);
        Assert.True(window!.SystemMouse);
        // A relative folder comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("pictures"), window.Shots);
    }

    // The face care measures on a graphics device: the headless game borrows one from the test display.
    [DisplayFact]
    public void Headless_autoplay_plays_its_visits_saves_each_and_exits_cleanly()
    {
        using var data = new TempFolder();
        var r = GameProcess.Run(TimeSpan.FromSeconds(300), "--headless", "--autoplay", "--visits", "2", "--seed", "5", "--data-dir", data.Path);
        // Both streams are joined because the checks below care only that a line was logged, not
        // where.
        var all = r.Output + r.Errors;
        Assert.True(r.ExitCode == 0, all);
        Assert.Contains("Autoplay: 2 visits, seed 5", all);
        Assert.Contains("stage 2 saved", all);
        Assert.Contains("stage 3 saved", all);
        Assert.Contains("Autoplay: 2 visits played", all);
        Assert.Contains("The face is clean", all);
        Assert.Contains("the showroom shows doll 2 unlocked", all);
        Assert.Contains("the showroom shows doll 3 unlocked", all);
        Assert.Contains("(2 in all)", all);
        // A fresh folder starts at stage 1, so two visits save stages 2 and 3, unlock dolls 2 and
        // 3, leave two pictures and end with stage 3 on disk.
        Assert.Equal(2, Directory.GetFiles(data.Path, "character_*.png").Length);
        // With (?m) the ^ matches at the start of each line, so only a line that begins with one
        // of these words fails the test; the words inside a line do not.
        Assert.DoesNotMatch(@"(?m)^(error|exception)", all);
        var check = Check(data.File("prefs.json"));
        Assert.Equal(3, check.Stage);
    }

    [DisplayFact]
    public void Killed_mid_visit_the_game_leaves_readable_preferences_and_no_less_progress_than_it_saved()
    {
        using var data = new TempFolder();
        // The lowest stage the disk may hold. It starts at 1, which is also what Check returns
        // when no stage is stored, and carries over between rounds because they share one data
        // folder.
        var known = 1;
        // A fixed seed gives the same series of kill delays on each run.
        var random = new Random(24);
        for (var round = 0; round < 3; round++)
        {
            // A thousand visits keep the game busy long enough for the kill to land while it is
            // still playing.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Blushbox.dll"), "--headless", "--autoplay", "--visits", "1000",
                         "--seed", round.ToString(), "--data-dir", data.Path })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Output is drained in the background; if nobody read it, a full pipe would block the
            // game.
            _ = p.StandardOutput.ReadToEndAsync();
            // The log goes to the error stream. Wait for a reported save, then kill a moment later: somewhere in the next visit, maybe mid-save.
            var deadline = DateTime.UtcNow.AddSeconds(90);
            string? line;
            while ((line = p.StandardError.ReadLine()) != null && DateTime.UtcNow < deadline)
            {
                if (SavedStage().Match(line) is { Success: true } m)
                {
                    known = Math.Max(known, int.Parse(m.Groups[1].Value));
                    break;
                }
            }
            // A null line means the error stream ended, so the game quit by itself before
            // reporting a save.
            Assert.NotNull(line);
            Thread.Sleep(random.Next(0, 300));
            p.Kill();   // SIGKILL: no quit handler runs
            // The file is read only once the process is gone and can no longer change it.
            p.WaitForExit();

            var check = Check(data.File("prefs.json"));
            // The disk may be ahead of the log: if stage 4 was reported and stage 5 was saved
            // before the kill, 5 passes and becomes the floor for the next round. Only a lower
            // stage is lost progress.
            Assert.True(check.Stage >= known, $"round {round}: stage {check.Stage} on disk, {known} was saved");
            known = check.Stage;
        }
    }

    private sealed record PrefsCheck(int Stage);

    /// <summary>Reads the preferences as the game does, through the writer helper's check; fails the test when they are unreadable.</summary>
    private static PrefsCheck Check(string file)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Blushbox.PrefsWriter.dll"), "--check", file, "USER_DATA" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end comes before waiting; the other way round, a helper blocked on a full
        // pipe would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && output.StartsWith("readable", StringComparison.Ordinal), output);
        var stage = StoredStage().Match(output);
        // Readable preferences without a stageId count as stage 1, so a player with no saved visit
        // is not an error.
        return new PrefsCheck(stage.Success ? int.Parse(stage.Groups[1].Value) : 1);
    }

    [GeneratedRegex(@"stage (\d+) saved")]
    private static partial Regex SavedStage();

    [GeneratedRegex("\"stageId\":(\\d+)")]
    private static partial Regex StoredStage();
}
