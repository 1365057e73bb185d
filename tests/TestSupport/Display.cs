using Xunit;
using System.Diagnostics;

namespace Blushbox.TestSupport;

/// <summary>
/// A display for tests that need a window or the graphics device: the one in DISPLAY, else a private Xvfb
/// started once for the test process. <see cref="Unavailable"/> says why there is none.
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Reason = new(Ensure, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _xvfb;

    /// <summary>Null when a display is available; otherwise why not.</summary>
    public static string? Unavailable => Reason.Value;

    public static string? Name => Environment.GetEnvironmentVariable("DISPLAY");

    private static string? Ensure()
    {
        if (!OperatingSystem.IsLinux())
            return null; // Windows and macOS always have a desktop to open windows on.
        if (!string.IsNullOrEmpty(Name)) return null;

        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return "no DISPLAY is set and Xvfb is not installed";

        for (var attempt = 0; attempt < 20; attempt++)
        {
            var number = Random.Shared.Next(100, 900);
            var socket = $"/tmp/.X11-unix/X{number}";
            if (InUse(number, socket)) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists(socket))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                continue;
            }
            _xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { _xvfb?.Kill(); } catch (InvalidOperationException) { }
            };
            return null;
        }
        return "Xvfb could not be started";
    }

    // A server that was killed leaves its lock file and socket behind; only a live owner makes a number taken.
    private static bool InUse(int number, string socket)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile)) return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && pid > 0)
            {
                try
                {
                    using var owner = Process.GetProcessById(pid);
                    if (!owner.HasExited) return true;
                }
                catch (ArgumentException) { } // no such process
            }
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that needs a display; skipped with the reason when none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.Unavailable is { } why) Skip = "needs a display: " + why;
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Display.Unavailable is { } why) Skip = "needs a display: " + why;
    }
}
