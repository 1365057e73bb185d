using System.Globalization;
using System.Text;
using Blushbox.Engine;


namespace Blushbox.Platform.Analytics;

/// <summary>
/// Crash reporting kept on disk: log lines and custom keys are held in memory and written, with the exception,
/// into one text file per reported non-fatal exception in the crash-report folder of the data folder.
/// </summary>
public sealed class CrashReporter
{
    private readonly Func<IAnalyticsConsent> _consent;
    private readonly Func<DateTime> _utcNow;
    private readonly int _maxLines;
    private readonly Queue<string> _lines = new();
    private readonly SortedDictionary<string, string> _keys = new(StringComparer.Ordinal);
    private int _sequence;

    public CrashReporter(AnalyticsSettings settings, string dataFolder, Func<IAnalyticsConsent> consent, Func<DateTime>? utcNow = null)
    {
        ReportsFolder = Path.Combine(dataFolder,
            ServiceSettings.PlainNameOr(settings.CrashReportsFolder, new AnalyticsSettings().CrashReportsFolder, "analytics.crashReportsFolder"));
        _maxLines = Math.Max(0, settings.CrashLogLines);
        _consent = consent;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string ReportsFolder { get; }

    /// <summary>Adds a line to the log that goes with the next reports; only the latest lines are kept.</summary>
    public void Log(string message)
    {
        if (!_consent().CollectionAllowed || _maxLines == 0) return;
        _lines.Enqueue($"{Stamp(_utcNow())} {message}");
        while (_lines.Count > _maxLines) _lines.Dequeue();
    }

    public void SetCustomKey(string key, string value)
    {
        if (!_consent().CollectionAllowed) return;
        _keys[key ?? ""] = value ?? "";
    }

    /// <summary>Writes a report of a non-fatal exception; returns its file, or null when nothing was written.</summary>
    public string? RecordException(Exception exception)
    {
        if (!_consent().CollectionAllowed) return null;
        var now = _utcNow();
        var text = new StringBuilder()
            .AppendLine("Non-fatal exception")
            .AppendLine($"Time: {Stamp(now)}")
            .AppendLine($"Type: {exception.GetType().FullName}")
            .AppendLine($"Message: {exception.Message}")
            .AppendLine("Stack trace:")
            .AppendLine(exception.StackTrace ?? "  (not thrown)")
            .AppendLine("Custom keys:");
        foreach (var (k, v) in _keys) text.AppendLine($"  {k} = {v}");
        text.AppendLine("Log:");
        foreach (var line in _lines) text.AppendLine("  " + line);

        var name = $"nonfatal_{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}_{++_sequence}.txt";
        var file = Path.Combine(ReportsFolder, name);
        try
        {
            Directory.CreateDirectory(ReportsFolder);
            File.WriteAllText(file, text.ToString(), Encoding.UTF8);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"A crash report could not be written to '{file}': {e.Message}");
            return null;
        }
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
