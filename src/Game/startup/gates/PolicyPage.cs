using Blushbox.Engine;
using Blushbox.Platform;
using Corvane.Utils;

/// <summary>
/// Where the privacy notice is and how it opens. An address may be an http(s) page or the notice packaged with the
/// game (<see cref="Packaged"/>, or a file address naming exactly that file). Anything else (another file, a script
/// scheme, a command) is refused with a log line. A system that cannot show the page gets a toast.
/// </summary>
public static class PolicyPage
{
    /// <summary>The address of the notice shipped with the game.</summary>
    public const string Packaged = "package:privacy";
    public const string NoBrowserMessage = "No browser could open the privacy notice. It is in the game folder: Content/policy/privacy.html";
    public const float ToastSeconds = 4f;

    public static string PackagedFile => Path.Combine(AppContext.BaseDirectory, "Content", "policy", "privacy.html");

    /// <summary>The address to hand to the browser, or null (and why) when it must not be opened.</summary>
    public static Uri? Resolve(string? address, out string? refusal)
    {
        refusal = null;
        var text = address?.Trim() ?? "";
        if (text == Packaged) return new Uri(PackagedFile);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            refusal = "it is not an absolute address";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        {
            if (string.IsNullOrEmpty(uri.Host)) refusal = "it names no host";
            return refusal == null ? uri : null;
        }
        if (uri.Scheme == Uri.UriSchemeFile)
        {
            if (uri.IsUnc || !SamePath(uri.LocalPath, PackagedFile)) refusal = "only the packaged privacy notice may be opened from disk";
            return refusal == null ? new Uri(PackagedFile) : null;
        }
        refusal = $"the '{uri.Scheme}' scheme is not a web page";
        return null;
    }

    /// <summary>Opens the notice; false when it was refused or no browser could be asked.</summary>
    public static bool Open(string? address)
    {
        var uri = Resolve(address, out var refusal);
        if (uri == null)
        {
            Log.Warning($"Policy page address '{Shorten(address)}' refused: {refusal}");
            return false;
        }
        if (uri.IsFile && !File.Exists(uri.LocalPath))
        {
            Log.Warning($"The packaged privacy notice is missing ({uri.LocalPath})");
            Toast(NoBrowserMessage);
            return false;
        }
        var asked = PlatformServices.Browser.Open(uri, _ => MainThread.Enqueue(() => Toast(NoBrowserMessage)));
        if (!asked) Toast(NoBrowserMessage);
        return asked;
    }

    private static void Toast(string message) => ToastMessage.ShowMessage(message, ToastSeconds);

    private static bool SamePath(string a, string b)
    {
        try
        {
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), comparison);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 80 ? text : text[..80] + "…";
}
