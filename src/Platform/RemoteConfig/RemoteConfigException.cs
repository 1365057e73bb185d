namespace Blushbox.Platform.RemoteConfig;

public enum RemoteConfigErrorCode
{
    /// <summary>The source could not be reached or answered with a failure (offline, missing file, HTTP error).</summary>
    FetchFailed = 1,
    /// <summary>The source answered with something that is not a JSON object of values.</summary>
    InvalidDocument = 2,
    /// <summary>The configured source is not an address or path the client can use.</summary>
    InvalidSource = 3,
}

/// <summary>A fetch that did not bring values, with a code that says why.</summary>
public sealed class RemoteConfigException(RemoteConfigErrorCode code, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public RemoteConfigErrorCode ErrorCode { get; } = code;
}
