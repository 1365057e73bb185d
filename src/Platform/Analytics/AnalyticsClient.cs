using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Blushbox.Engine;

namespace Blushbox.Platform.Analytics;

/// <summary>
/// Records analytics as JSON lines appended to a file in the data folder, one line per event or user property:
/// <c>{"time":"…","type":"event","name":"…","parameters":{…}}</c> or
/// <c>{"time":"…","type":"user_property","name":"…","value":"…"}</c>. Nothing is written without consent.
/// </summary>
public sealed class AnalyticsClient
{
    /// <summary>The standard screen-view event and its parameters.</summary>
    public const string EventScreenView = "screen_view";
    public const string ParameterScreenName = "screen_name";
    public const string ParameterScreenClass = "screen_class";

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly Func<IAnalyticsConsent> _consent;
    private readonly Func<DateTime> _utcNow;
    private bool _reportedWriteFailure;

    public AnalyticsClient(AnalyticsSettings settings, string dataFolder, Func<IAnalyticsConsent> consent, Func<DateTime>? utcNow = null)
    {
        EventsFilePath = Path.Combine(dataFolder,
            ServiceSettings.PlainNameOr(settings.EventsFile, new AnalyticsSettings().EventsFile, "analytics.eventsFile"));
        _consent = consent;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string EventsFilePath { get; }

    public void LogEvent(string name, params Parameter[] parameters) =>
        Append("event", name, w =>
        {
            w.WriteStartObject("parameters");
            foreach (var p in parameters) p.WriteTo(w);
            w.WriteEndObject();
        });

    public void SetUserProperty(string name, string? value) =>
        Append("user_property", name, w =>
        {
            if (value == null) w.WriteNull("value");
            else w.WriteString("value", value);
        });

    private void Append(string type, string name, Action<Utf8JsonWriter> body)
    {
        if (!_consent().CollectionAllowed) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            w.WriteStartObject();
            // Invariant: the current culture's calendar would write a Thai year 2569 or a Hijri date.
            w.WriteString("time", _utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("type", type);
            w.WriteString("name", name ?? "");
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(EventsFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once rather than on every event.
            if (_reportedWriteFailure) return;
            _reportedWriteFailure = true;
            Log.Warning($"Analytics events could not be written to '{EventsFilePath}': {e.Message}");
        }
    }
}
