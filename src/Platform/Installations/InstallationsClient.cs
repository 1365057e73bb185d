using System.Security.Cryptography;
using Blushbox.Engine;

namespace Blushbox.Platform.Installations;

/// <summary>The "installations" section of the service settings.</summary>
public sealed class InstallationsSettings
{
    /// <summary>File in the data folder that keeps the installation id.</summary>
    public string IdFile { get; set; } = "installation_id";

    public double TokenLifetimeHours { get; set; } = 24 * 7;
}

/// <summary>
/// This installation of the game: a random id made once and kept in the data folder, and an authentication
/// token for it. The token lives in memory only (it is a credential, so it is not written to disk) and is
/// renewed when it expires or when asked. Answers arrive on a worker thread, as from a real client.
/// </summary>
public sealed class InstallationsClient
{
    private readonly InstallationsSettings _settings;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private string? _id;
    private (string Token, DateTime ExpiresUtc)? _token;

    public InstallationsClient(InstallationsSettings settings, string dataFolder, Func<DateTime>? utcNow = null)
    {
        _settings = settings;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        IdFilePath = Path.Combine(dataFolder,
            ServiceSettings.PlainNameOr(settings.IdFile, new InstallationsSettings().IdFile, "installations.idFile"));
    }

    public string IdFilePath { get; }

    public Task<string> GetIdAsync() => Task.Run(Id);

    public Task<string> GetTokenAsync(bool forceRefresh) => Task.Run(() =>
    {
        lock (_gate)
        {
            var now = _utcNow();
            if (forceRefresh || _token is not { } held || held.ExpiresUtc <= now)
            {
                var lifetime = Lifetime(_settings.TokenLifetimeHours);
                var expires = now <= DateTime.MaxValue - lifetime ? now + lifetime : DateTime.MaxValue;
                _token = ($"{Id()}.{RandomText(32)}", expires);
            }
            return _token.Value.Token;
        }
    });

    /// <summary>The longest token lifetime used, whatever the setting says: a year.</summary>
    public const double MaxTokenLifetimeHours = 24 * 365;

    /// <summary>The configured lifetime within a sane range: a huge value would not fit a time span and fail every request.</summary>
    internal static TimeSpan Lifetime(double hours) =>
        TimeSpan.FromHours(double.IsNaN(hours) ? new InstallationsSettings().TokenLifetimeHours : Math.Clamp(hours, 0.01, MaxTokenLifetimeHours));

    private string Id()
    {
        lock (_gate)
        {
            if (_id != null) return _id;
            _id = ReadId() ?? CreateId();
            return _id;
        }
    }

    private string? ReadId()
    {
        try
        {
            if (!File.Exists(IdFilePath)) return null;
            var text = File.ReadAllText(IdFilePath).Trim();
            if (IsValidId(text)) return text;
            Log.Warning($"Installation id file '{IdFilePath}' holds no valid id; a new id is made");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Installation id could not be read from '{IdFilePath}': {e.Message}");
        }
        return null;
    }

    private string CreateId()
    {
        var id = RandomText(16);
        try
        {
            var tmp = IdFilePath + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, IdFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Installation id could not be kept in '{IdFilePath}': {e.Message}; it lasts for this run only");
        }
        return id;
    }

    internal static bool IsValidId(string text) =>
        text.Length is >= 16 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Random bytes as URL-safe base 64 without padding.</summary>
    private static string RandomText(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
