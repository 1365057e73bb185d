using System.Text.Json;
using Blushbox.Desktop;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.EndToEnd.Tests.Desktop;

/// <summary>The game's window as a player meets it: its shape, its place, how it closes.</summary>
public class WindowTests
{
    private static void PlaceWindow(TempFolder data, int width, int height) =>
        new WindowPlacement { X = 20, Y = 20, Width = width, Height = height, FullScreen = false }.Save(data.Path);

    [DisplayFact]
    public void A_landscape_window_shows_the_whole_portrait_screen_between_bars_and_the_screenshot_holds_them()
    {
        using var data = new TempFolder();
        PlaceWindow(data, 1280, 720);
        var shot = data.File("shot.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--scene", "Setting", "--screenshot", shot, "--after", "1.5", "--data-dir", data.Path);
        Assert.True(r.ExitCode == 0, r.Errors);

        var picture = Texture2D.Decode(File.ReadAllBytes(shot))!;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The 405 x 720 screen sits at x 437..841; the rest is bar, top to bottom.
        foreach (var y in new[] { 0, 360, 719 })
        {
            foreach (var x in new[] { 0, 200, 436, 842, 1279 }) AssertColour(Program.BarColor, picture.GetPixel(x, y), $"bar at {x}, {y}");
            foreach (var x in new[] { 437, 640, 841 })
                Assert.False(Near(Program.BarColor, picture.GetPixel(x, y)), $"the screen at {x}, {y} shows the bar colour");
        }
        // The settings panel is drawn whole: its cream reaches across the middle, inside the screen.
        Assert.True(picture.GetPixel(640, 360).R > 0.9f, "the panel is not in the middle of the window");

        var kept = WindowPlacement.Load(data.Path)!;
        Assert.Equal((1280, 720, false), (kept.Width, kept.Height, kept.FullScreen));
    }

    [X11Fact]
    public void Closing_the_window_saves_and_quits()
    {
        using var data = new TempFolder();
        PlaceWindow(data, 600, 900);
        using var game = GameProcess.Start(null, "--scene", "Setting", "--data-dir", data.Path);
        Assert.True(WaitFor(() => X11Windows.Count("Blushbox") > 0 || game.HasExited, TimeSpan.FromSeconds(60)), "no window came up");
        Thread.Sleep(1000); // a few frames in
        Assert.Equal(1, X11Windows.Close("Blushbox"));

        var r = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, r.Errors);
        using (JsonDocument.Parse(File.ReadAllBytes(data.File(Prefs.FileName)))) { }
        Assert.Equal((600, 900), (WindowPlacement.Load(data.Path)!.Width, WindowPlacement.Load(data.Path)!.Height));
        Assert.DoesNotContain("exception", r.Errors, StringComparison.OrdinalIgnoreCase);
    }

    [X11Fact(NeedsInput = true)]
    public void A_tap_of_F11_shorter_than_a_frame_goes_full_screen_and_the_next_run_opens_so()
    {
        using var data = new TempFolder();
        PlaceWindow(data, 600, 900);
        using var game = GameProcess.Start(null, "--scene", "Setting", "--data-dir", data.Path);
        Assert.True(WaitFor(() => X11Windows.Count("Blushbox") > 0 || game.HasExited, TimeSpan.FromSeconds(60)), "no window came up");
        Thread.Sleep(1000);
        // A click on the bar beside the screen gives the window the keyboard under any window manager, and does nothing.
        Assert.True(X11Windows.Click("Blushbox", 10, 450));
        Assert.True(X11Windows.TapKey("Blushbox", X11Windows.F11));
        Thread.Sleep(1000);
        Assert.Equal(1, X11Windows.Close("Blushbox"));
        var r = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, r.Errors);

        var kept = WindowPlacement.Load(data.Path)!;
        Assert.True(kept.FullScreen, "the tap was lost");
        // Full screen keeps the windowed size for when the player leaves it.
        Assert.Equal((600, 900), (kept.Width, kept.Height));
    }

    [X11Fact]
    public void A_terminate_signal_quits_the_same_way_as_closing_the_window()
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start(null, "--scene", "Setting", "--data-dir", data.Path);
        Assert.True(WaitFor(() => X11Windows.Count("Blushbox") > 0 || game.HasExited, TimeSpan.FromSeconds(60)), "no window came up");
        Thread.Sleep(500);
        game.Signal(15); // SIGTERM

        var r = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(File.Exists(data.File(Prefs.FileName)), "preferences are written on the way out");
        Assert.NotNull(WindowPlacement.Load(data.Path));
    }

    [DisplayTheory]
    [InlineData("")]          // the start-up, as a player starts the game
    [InlineData("Dressroom")] // the makeover room: the catalogue copied out, the doll dressed
    public void A_normal_run_keeps_the_console_to_plain_words(string scene)
    {
        using var data = new TempFolder();
        string[] args = ["--screenshot", data.File("shot.png"), "--after", "6", "--data-dir", data.Path];
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), scene == "" ? args : [.. args, "--scene", scene]);
        Assert.True(r.ExitCode == 0, r.Errors);
        var lines = (r.Output + r.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in lines)
        {
            Assert.False(line.StartsWith("at ", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal),
                $"a stack trace on a normal run: '{line}'");
            // What a player needs and nothing else: no outside service's name, no sound library chatter, no
            // developers' timings or paths.
            Assert.True(PlayerLines.Any(l => line.StartsWith(l, StringComparison.Ordinal)), $"the console says '{line}'");
        }
        Assert.True(lines.Count(l => l.Contains("Sound is off", StringComparison.Ordinal)) <= 1, "the sound warning is said more than once");
    }

    /// <summary>The beginnings of the only lines a normal run may print.</summary>
    private static readonly string[] PlayerLines =
    [
        "Screenshot saved to ",
        "warning: Sound is off: ",
        "warning: Full screen could not be switched here",
    ];

    [DisplayFact]
    public void Verbose_brings_back_the_developers_lines()
    {
        using var data = new TempFolder();
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--verbose", "--screenshot", data.File("shot.png"), "--after", "6", "--data-dir", data.Path);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains("debug: ", r.Errors);
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    private static bool Near(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) < 2.5f / 255 && Math.Abs(expected.G - actual.G) < 2.5f / 255 && Math.Abs(expected.B - actual.B) < 2.5f / 255;

    private static void AssertColour(Color expected, Color actual, string where) =>
        Assert.True(Near(expected, actual), $"{where}: expected {expected}, saw {actual}");
}

/// <summary>
/// A test that drives the game's window through the X display (Linux); skipped elsewhere, without a display, or
/// without the X libraries it needs (with <see cref="NeedsInput"/>, XTest for fake mouse and keys: Debian's libxtst6).
/// </summary>
public sealed class X11FactAttribute : FactAttribute
{
    public X11FactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs an X display, as on Linux";
        else if (Display.Unavailable is { } why) Skip = "needs a display: " + why;
        else if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _)) Skip = "needs libX11.so.6";
    }

    public bool NeedsInput
    {
        get => false;
        init
        {
            if (value && Skip == null && !System.Runtime.InteropServices.NativeLibrary.TryLoad("libXtst.so.6", out _))
                Skip = "needs libXtst.so.6 (Debian: libxtst6) to send mouse and key events";
        }
    }
}
