namespace Blushbox.Platform.RemoteConfig;

/// <summary>The "remoteConfig" section of the service settings.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>
    /// Where the document comes from: an http(s) address, or a file path (relative paths start at the
    /// program's folder). The default is the document shipped with the game.
    /// </summary>
    public string Source { get; set; } = "Content/config/remote_config.json";

    public double FetchTimeoutSeconds { get; set; } = 10;

    /// <summary>File in the data folder holding the fetched and active values and the last fetch time.</summary>
    public string StateFile { get; set; } = "remote_config_state.json";

    /// <summary>Largest document accepted, in bytes.</summary>
    public int MaxDocumentBytes { get; set; } = 1 << 20;
}
