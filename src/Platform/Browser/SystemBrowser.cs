using System.ComponentModel;
using System.Diagnostics;
using Blushbox.Engine;

namespace Blushbox.Platform.Browser;

/// <summary>
/// The operating system's browser: xdg-open on Linux and the BSDs, open on macOS, the shell on Windows. Only absolute
/// http(s) and file addresses are handed over, as one argument and never through a shell, so an address cannot run
/// anything.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    /// <summary>How long a launcher may take to say it failed before it is taken to have worked.</summary>
    private static readonly TimeSpan LauncherWait = TimeSpan.FromSeconds(15);

    public static bool IsOpenable(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeFile);

    public bool Open(Uri address, Action<string>? onFailed = null)
    {
        if (!IsOpenable(address))
        {
            Log.Warning($"Browser: '{address}' is not a web page or a local file; not opened");
            return false;
        }
        var start = StartInfo(address);
        try
        {
            var process = Process.Start(start);
            if (process == null) return OperatingSystem.IsWindows(); // the shell may hand the page to a running browser
            _ = Task.Run(() => Watch(process, start.FileName, onFailed));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or FileNotFoundException)
        {
            Log.Warning($"Browser: no browser could be started ({start.FileName}: {e.Message})");
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(Uri address)
    {
        var text = address.AbsoluteUri;
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(text) { UseShellExecute = true };
        var launcher = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(launcher)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(text);
        return start;
    }

    private static void Watch(Process process, string launcher, Action<string>? onFailed)
    {
        using (process)
        {
            try
            {
                // Drained so that a talkative launcher never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
            }
            catch (InvalidOperationException) { } // not redirected (the Windows shell)
            if (!process.WaitForExit(LauncherWait)) return;
            if (process.ExitCode == 0) return;
            var message = $"{launcher} ended with code {process.ExitCode}";
            Log.Warning($"Browser: {message}");
            onFailed?.Invoke(message);
        }
    }
}
