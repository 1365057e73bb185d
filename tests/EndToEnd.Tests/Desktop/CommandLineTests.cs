/*
 * Covers the command line from parsing to its effect on a running game. Parse is called directly
 * for refusals and values; the remaining tests start the game as a process and check its exit
 * code, log text and files. Exit codes tell the outcomes apart: 0 for a finished run, 2 for an
 * unknown scene and 3 when no window can be opened.
 */
using System.Text.Json;
using Blushbox.Desktop;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.EndToEnd.Tests.Desktop;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--after", "soon" }, "--after needs a number")]
    [InlineData(new[] { "--after", "-1" }, "--after needs a number")]
    [InlineData(new[] { "--after", "NaN" }, "--after needs a number")]
    [InlineData(new[] { "--after", "1e30" }, "--after needs a number of seconds from 0 to 86400")]
    [InlineData(new[] { "--after", "86401" }, "--after needs a number")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window")]
    public void MistakesAreRefusedWithAReason(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void ValuesAreTakenInAnyOrder()
    {
        // The order is mixed on purpose, and --headless comes last to show that a flag without a
        // value may end the line.
        var cmd = CommandLine.Parse(["--after", "2.5", "--scene", "Setting", "--data-dir", "d", "--headless"], out var error);
        Assert.Null(error);
        Assert.Equal(2.5f, cmd!.After);
        Assert.Equal("Setting", cmd.Scene);
        Assert.True(cmd.Headless);
        Assert.Equal(Path.GetFullPath("d"), cmd.DataDir);
    }

    [Fact]
    public void OfflineMakesTheNetworkUnreachableForTheConnectivityGate()
    {
        Assert.True(CommandLine.Parse(["--offline", "--headless"], out _)!.Offline);
        Assert.False(CommandLine.Parse(["--headless"], out _)!.Offline);

        // Without the flag a loss is reported only if this machine really has no network.
        var machineOnline = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        foreach (var offline in new[] { true, false })
        {
            using var data = new TempFolder();
            // The game reads its remote values from this local document, named as the source in
            // the data folder's settings.json, whose members win over the program's. That turns
            // the internet requirement on without any server.
            var document = data.File("remote.json");
            File.WriteAllText(document, """{ "is_require_internet": true, "show_policy": false }""");
            File.WriteAllText(data.File("settings.json"), JsonSerializer.Serialize(new { remoteConfig = new { source = document } }));
            // The two runs differ only in --offline, so a difference in the result comes from the
            // flag.
            string[] args = offline
                ? ["--headless", "--offline", "--after", "8", "--data-dir", data.Path]
                : ["--headless", "--after", "8", "--data-dir", data.Path];
            var r = GameProcess.Run(TimeSpan.FromSeconds(60), args);
            Assert.Equal(0, r.ExitCode);
            var lost = (r.Errors + r.Output).Contains("Connection lost: the game waits on the no-internet screen");
            if (offline) Assert.True(lost, "--offline shows the no-internet screen");
            else if (machineOnline) Assert.False(lost, "online, the no-internet screen stays away");
        }
    }

    [Fact]
    public void AnUnknownFlagPrintsUsageAndFails()
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--frobnicate");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("unknown option '--frobnicate'", r.Errors);
        Assert.Contains("Usage:", r.Errors);
    }

    [Fact]
    public void HeadlessRunsTheVirtualClockAndExits()
    {
        using var data = new TempFolder();
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--after", "5", "--data-dir", data.Path);
        Assert.Equal(0, r.ExitCode);
        // Five virtual seconds at 60 frames each make 300 frames, however fast the machine runs
        // them.
        Assert.Contains("after 300 frames", r.Errors + r.Output);
        Assert.True(File.Exists(data.File(Prefs.FileName)), "preferences are written on quit");
    }

    [LinuxFact]
    public void AWindowWithoutADisplayIsRefusedWithAReason()
    {
        using var data = new TempFolder();
        // All three are overridden together: X11, Wayland or a driver chosen for SDL could each
        // still let a window open.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), noDisplay, "--after", "1", "--data-dir", data.Path);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no display to open a window on", r.Errors);
    }

    [LinuxFact]
    public void AFolderThatRefusesWritesIsReportedOnceBeforeTheRun()
    {
        // Even root cannot make files in a process's /proc folder.
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--after", "1", "--data-dir", "/proc/self");
        var said = r.Errors.IndexOf("cannot be written to", StringComparison.Ordinal);

        // An unwritable folder is a warning and not a failure, so the run still ends with 0.
        Assert.Equal(0, r.ExitCode);
        Assert.True(said >= 0, r.Errors);
        // The first and last places being equal means the message appears exactly once.
        Assert.Equal(said, r.Errors.LastIndexOf("cannot be written to", StringComparison.Ordinal));
        Assert.Contains("Nothing of this session will be kept", r.Errors);
        // The error text comes first in the joined string, so the position found in it still holds
        // there. The warning must stand before the line that ends the run.
        Assert.True(said < (r.Errors + r.Output).IndexOf("Headless run ended", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownSceneIsReported()
    {
        using var data = new TempFolder();
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--after", "1", "--scene", "Nowhere", "--data-dir", data.Path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no scene named 'Nowhere'", r.Errors);
        // The refusal also lists the names that would work, grouped by kind.
        Assert.Contains("popups: Setting", r.Errors);
        Assert.Contains("demos: DTop", r.Errors);
    }

    [DisplayFact]
    public void ScreenshotSavesTheWindowAsAPortraitPng()
    {
        using var data = new TempFolder();
        var shot = data.File("shot.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--screenshot", shot, "--after", "1", "--data-dir", data.Path);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(Png.TryReadSize(File.ReadAllBytes(shot), out var w, out var h));
        // The expected size is 9:16 portrait, the same shape as the 405 x 720 screen in the click
        // test.
        Assert.Equal((540, 960), (w, h));
    }
}

/// <summary>A test of how the game behaves on Linux (where the display comes from the environment); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // Setting Skip while the attribute is built makes xUnit report the test as skipped with
        // this reason, so other systems show neither a pass nor a failure.
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux, where DISPLAY decides whether a window can open";
    }
}
