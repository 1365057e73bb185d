using System.Globalization;
using System.Text;
using System.Text.Json;
using Blushbox.Engine;

namespace Blushbox.Platform.RemoteConfig;

/// <summary>
/// A remote-configuration client: fetches a JSON object of key → value from the configured source, keeps what it
/// fetched and what is active in a state file in the data folder (so the fetch interval holds across runs), and
/// answers typed reads from the active values, then the in-app defaults. Fetch and activation run off the main
/// thread; their tasks fail with <see cref="RemoteConfigException"/> and never take the game down.
/// </summary>
public sealed class RemoteConfigClient : IDisposable
{
    private readonly RemoteConfigSettings _settings;
    private readonly string _programFolder;
    private readonly string _dataFolder;
    private readonly Func<DateTime> _utcNow;
    private readonly HttpMessageHandler? _handler;
    private readonly object _gate = new();
    private HttpClient? _http;

    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private bool _fetchedActive;
    private DateTime? _lastFetchUtc;

    public RemoteConfigClient(RemoteConfigSettings settings, string programFolder, string dataFolder,
        Func<DateTime>? utcNow = null, HttpMessageHandler? handler = null)
    {
        _settings = settings;
        _programFolder = programFolder;
        _dataFolder = dataFolder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _handler = handler;
        StateFilePath = Path.Combine(dataFolder,
            ServiceSettings.PlainNameOr(settings.StateFile, new RemoteConfigSettings().StateFile, "remoteConfig.stateFile"));
        LoadState();
    }

    public string StateFilePath { get; }

    /// <summary>When values were last fetched from the source, in this run or an earlier one.</summary>
    public DateTime? LastFetchTimeUtc
    {
        get { lock (_gate) return _lastFetchUtc; }
    }

    /// <summary>Fetches unless values fetched less than <paramref name="cacheExpiration"/> ago are still held.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        var now = _utcNow();
        lock (_gate)
        {
            // A clock set back makes the held values look fresh forever; treat that as expired.
            if (_fetched != null && _lastFetchUtc is { } last && now >= last && now - last < cacheExpiration) return;
        }
        Dictionary<string, string> values;
        try { values = Parse(await ReadSourceAsync().ConfigureAwait(false)); }
        catch (RemoteConfigException) { throw; }
        catch (Exception e)
        {
            // Whatever else the source or the reader throws is an ordinary failed fetch, not a crash to report.
            throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed,
                $"the remote configuration could not be fetched ({e.GetType().Name}: {e.Message})", e);
        }
        lock (_gate)
        {
            _fetched = values;
            _fetchedActive = false;
            _lastFetchUtc = now;
            SaveState();
        }
    });

    /// <summary>Makes the last fetched values the active ones; true when that changed anything.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            if (_fetched == null || _fetchedActive) return false;
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            _fetchedActive = true;
            SaveState();
            return true;
        }
    });

    /// <summary>Values used for keys that the active values lack. Texts as given; numbers and booleans invariant.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults) => Task.Run(() =>
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
            texts[key] = value switch
            {
                null => "",
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
        lock (_gate) _defaults = texts;
    });

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.Default);
            return ConfigValue.Static;
        }
    }

    /// <summary>Every key the client can answer: the defaults, overridden by the active values.</summary>
    public IReadOnlyDictionary<string, ConfigValue> AllValues
    {
        get
        {
            lock (_gate)
            {
                var all = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
                foreach (var (k, v) in _defaults) all[k] = new ConfigValue(v, ValueSource.Default);
                foreach (var (k, v) in _active) all[k] = new ConfigValue(v, ValueSource.Remote);
                return all;
            }
        }
    }

    public IEnumerable<string> Keys => AllValues.Keys;

    private async Task<byte[]> ReadSourceAsync()
    {
        var source = _settings.Source?.Trim();
        if (string.IsNullOrEmpty(source))
            throw new RemoteConfigException(RemoteConfigErrorCode.InvalidSource, "no remote configuration source is set");

        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return await DownloadAsync(uri).ConfigureAwait(false);
            throw new RemoteConfigException(RemoteConfigErrorCode.InvalidSource,
                $"the remote configuration source '{source}' is neither an http(s) address nor a file");
        }
        var path = uri?.IsFile == true ? uri.LocalPath : Path.GetFullPath(Path.Combine(_programFolder, source));
        return await ReadFileAsync(path).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads a file source through the same cap and deadline as a download: the length on disk says nothing for a
    /// device (endless) or a FIFO (blocks until someone writes).
    /// </summary>
    private async Task<byte[]> ReadFileAsync(string path)
    {
        using var deadline = new CancellationTokenSource(FetchTimeout);
        // Opening a FIFO blocks the thread and cannot be cancelled, so the read gets a thread of its own.
        var read = Task.Factory.StartNew(() => ReadFileCapped(path, deadline.Token), deadline.Token,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            return await read.WaitAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed, $"'{ShownPath(path)}' did not answer in time", e);
        }
    }

    private byte[] ReadFileCapped(string path, CancellationToken deadline)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed, $"'{ShownPath(path)}' does not exist");
            if (info.Length > _settings.MaxDocumentBytes) throw TooLarge();
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            return ReadCapped(stream, deadline);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed,
                $"'{ShownPath(path)}' could not be read: {e.Message.Replace(path, ShownPath(path))}", e);
        }
    }

    private byte[] ReadCapped(Stream body, CancellationToken deadline)
    {
        using var copy = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = body.Read(chunk)) > 0)
        {
            deadline.ThrowIfCancellationRequested();
            copy.Write(chunk, 0, read);
            if (copy.Length > _settings.MaxDocumentBytes) throw TooLarge();
        }
        return copy.ToArray();
    }

    /// <summary>
    /// A path as messages show it. Messages reach the analytics file and crash reports, and a full path names the
    /// player: the data and program folders are left out, the home folder is written as "~".
    /// </summary>
    internal string ShownPath(string path)
    {
        foreach (var folder in new[] { _dataFolder, _programFolder })
        {
            var relative = Path.GetRelativePath(Path.GetFullPath(folder), path);
            if (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative)) return relative;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1)
        {
            var underHome = Path.GetRelativePath(home, path);
            if (!underHome.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(underHome))
                return Path.Combine("~", underHome);
        }
        return path;
    }

    private async Task<byte[]> DownloadAsync(Uri uri)
    {
        var http = Http();
        // The client's own timeout stops at the headers; a server that stalls in the body must not hold the fetch forever.
        using var deadline = new CancellationTokenSource(FetchTimeout);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed,
                    $"{Shown(uri)} answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > _settings.MaxDocumentBytes) throw TooLarge();

            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            using var copy = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                copy.Write(chunk, 0, read);
                if (copy.Length > _settings.MaxDocumentBytes) throw TooLarge();
            }
            return copy.ToArray();
        }
        catch (HttpRequestException e)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed, $"{Shown(uri)} could not be reached: {e.Message}", e);
        }
        catch (OperationCanceledException e)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed, $"{Shown(uri)} did not answer in time", e);
        }
        catch (IOException e)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.FetchFailed, $"{Shown(uri)} broke off: {e.Message}", e);
        }
    }

    /// <summary>The address as messages show it: an address may carry a login or a key, which must not reach logs and reports.</summary>
    private static string Shown(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private HttpClient Http()
    {
        lock (_gate)
        {
            if (_http != null) return _http;
            _http = _handler != null ? new HttpClient(_handler, disposeHandler: false) : new HttpClient();
            _http.Timeout = FetchTimeout;
            return _http;
        }
    }

    private TimeSpan FetchTimeout => TimeSpan.FromSeconds(Math.Clamp(_settings.FetchTimeoutSeconds, 0.1, 300));

    private RemoteConfigException TooLarge() =>
        new(RemoteConfigErrorCode.InvalidDocument, $"the remote configuration document is larger than {_settings.MaxDocumentBytes} bytes");

    /// <summary>The document's members as texts: strings as they are, numbers and booleans as written, objects and arrays as JSON.</summary>
    internal static Dictionary<string, string> Parse(byte[] document)
    {
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(document);
            using var json = JsonDocument.Parse(text.TrimStart('\uFEFF'));
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigException(RemoteConfigErrorCode.InvalidDocument,
                    $"the remote configuration document is a JSON {json.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in json.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.String: values[member.Name] = member.Value.GetString()!; break;
                    case JsonValueKind.True: values[member.Name] = "true"; break;
                    case JsonValueKind.False: values[member.Name] = "false"; break;
                    default: values[member.Name] = member.Value.GetRawText(); break;
                }
            }
            return values;
        }
        // A lone surrogate in a name or a text makes the reader throw InvalidOperationException.
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.InvalidDocument,
                $"the remote configuration document is not valid JSON: {e.Message}", e);
        }
    }

    private sealed class State
    {
        public DateTime? LastFetchUtc { get; set; }
        public bool FetchedActive { get; set; }
        public Dictionary<string, string>? Fetched { get; set; }
        public Dictionary<string, string>? Active { get; set; }
    }

    private static readonly JsonSerializerOptions StateOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    private void LoadState()
    {
        if (!File.Exists(StateFilePath)) return;
        string problem;
        try
        {
            if (JsonSerializer.Deserialize<State>(Utf8Text.ReadFile(StateFilePath), StateOptions) is { } state)
            {
                _lastFetchUtc = state.LastFetchUtc?.ToUniversalTime();
                _fetched = state.Fetched == null ? null : WithoutNulls(state.Fetched);
                _active = WithoutNulls(state.Active ?? new());
                _fetchedActive = state.FetchedActive;
                return;
            }
            problem = "it holds null";
        }
        // Reading touches nothing but memory and this file: any failure (broken JSON, invalid UTF-8, a lone surrogate)
        // means the file is unreadable.
        catch (Exception e)
        {
            problem = e.Message;
        }
        // Only a copy of what the source holds: start afresh and fetch again.
        Log.Warning($"Remote configuration state '{StateFilePath}' is unreadable ({problem}); starting without fetched values");
    }

    /// <summary>A stored null is no value: left in, every typed read of the key would fail.</summary>
    private static Dictionary<string, string> WithoutNulls(Dictionary<string, string> stored)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in stored)
            if (value != null) values[key] = value;
        return values;
    }

    private void SaveState()
    {
        var state = new State { LastFetchUtc = _lastFetchUtc, FetchedActive = _fetchedActive, Fetched = _fetched, Active = _active };
        var tmp = StateFilePath + ".tmp";
        try
        {
            File.WriteAllText(tmp, JsonSerializer.Serialize(state, StateOptions));
            File.Move(tmp, StateFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration state could not be saved to '{StateFilePath}': {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _http?.Dispose();
            _http = null;
        }
    }
}
