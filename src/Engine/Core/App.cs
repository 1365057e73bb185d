using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Blushbox.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The application: folders, version, build flavour, screen and the operating system's small services.</summary>
public static class App
{
    /// <summary>Folder for everything the game writes (prefs, pictures, logs).</summary>
    public static string PersistentDataPath { get; internal set; } = DefaultDataFolder(AppDomain.CurrentDomain.FriendlyName);

    /// <summary>Files shipped with the game and copied out on demand (the catalogue database).</summary>
    public static string PackageAssetsPath { get; set; } = DefaultPackageAssetsPath;

    public static string DefaultPackageAssetsPath => Path.Combine(AppContext.BaseDirectory, "Content", "PackageAssets");

    public static string Version { get; set; } = DefaultVersion;

    private static string DefaultVersion => Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

#if DEBUG
    public static bool IsDebugBuild { get; set; } = true;
#else
    public static bool IsDebugBuild { get; set; } = false;
#endif

    /// <summary>True while a host runs the frame loop.</summary>
    public static bool IsPlaying { get; internal set; }

    /// <summary>True on the windowless host.</summary>
    public static bool IsHeadless { get; internal set; }

    public static int ScreenWidth { get; internal set; } = 540;
    public static int ScreenHeight { get; internal set; } = 960;
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Simulated inset (left, bottom, right, top in pixels) for trying notch layouts on the desktop.</summary>
    public static (int Left, int Bottom, int Right, int Top) SafeAreaInset { get; set; }

    /// <summary>The part of the screen not covered by cut-outs: on the desktop the window, less any simulated inset.</summary>
    public static Rect SafeArea
    {
        get
        {
            var (l, b, r, t) = SafeAreaInset;
            return new Rect(l, b, Math.Max(0, ScreenWidth - l - r), Math.Max(0, ScreenHeight - b - t));
        }
    }

    /// <summary>When set, overrides what the operating system reports (tests, trying the offline screens).</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    private static string _clipboard = "";

    /// <summary>Text clipboard. The desktop host plugs in the system clipboard; otherwise it is kept in memory.</summary>
    public static string Clipboard
    {
        get => ClipboardBackend?.Get() ?? _clipboard;
        set
        {
            _clipboard = value ?? "";
            ClipboardBackend?.Set(_clipboard);
        }
    }

    public interface IClipboard
    {
        string? Get();
        void Set(string text);
    }

    public static IClipboard? ClipboardBackend { get; set; }

    /// <summary>Raised by <see cref="Quit"/>; the host ends its loop at the end of the frame.</summary>
    internal static bool QuitRequested { get; set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Addresses the browser is asked to open; tests read it instead of launching one.</summary>
    public static Action<string>? OpenUrlHandler { get; set; }

    /// <summary>Opens a web or mail address in the system's browser. Other schemes are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"Refusing to open '{url}': only http, https and mailto addresses are opened");
            return false;
        }

        if (OpenUrlHandler != null)
        {
            OpenUrlHandler(uri.AbsoluteUri);
            return true;
        }

        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>The operating system's per-user application data folder for the product named <paramref name="productName"/>.</summary>
    public static string DefaultDataFolder(string productName)
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, productName);
    }

    internal static void SetScreen(int width, int height, float dpi)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        if (dpi > 0) Dpi = dpi;
    }

    /// <summary>False when the data folder refused a trial write at start: nothing of the session can be kept.</summary>
    public static bool DataFolderWritable { get; private set; } = true;

    internal static void UseDataFolder(string path)
    {
        Directory.CreateDirectory(path);
        PersistentDataPath = path;
        DataFolderWritable = CanWrite(path, out var reason);
        // Every save would fail on its own later, the first of them at quit; the player should know now, once.
        if (!DataFolderWritable)
            Log.Error($"The data folder '{path}' cannot be written to ({reason}). Nothing of this session will be kept: " +
                      "progress, settings and pictures are lost when the game closes.");
    }

    private static bool CanWrite(string folder, out string reason)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e is UnauthorizedAccessException ? "access denied" : "a trial write failed";
            return false;
        }
    }

    internal static void Reset()
    {
        PackageAssetsPath = DefaultPackageAssetsPath;
        Version = DefaultVersion;
        QuitRequested = false;
        ReachabilityOverride = null;
        OpenUrlHandler = null;
        ClipboardBackend = null;
        _clipboard = "";
        SafeAreaInset = default;
        ScreenWidth = 540;
        ScreenHeight = 960;
        Dpi = 96f;
    }
}
