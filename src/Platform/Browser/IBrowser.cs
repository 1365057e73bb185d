namespace Blushbox.Platform.Browser;

/// <summary>Opens a page in the operating system's web browser.</summary>
public interface IBrowser
{
    /// <summary>
    /// Asks the system to show <paramref name="address"/>. False when it cannot even be asked (no browser, an address
    /// that is not a web page or a local file). A failure the system reports later goes to <paramref name="onFailed"/>,
    /// possibly from another thread.
    /// </summary>
    bool Open(Uri address, Action<string>? onFailed = null);
}
