namespace Blushbox.Platform.Analytics;

/// <summary>The "analytics" section of the service settings.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>False makes the dependency check fail, which switches analytics and crash reporting off.</summary>
    public bool DependenciesAvailable { get; set; } = true;

    /// <summary>Events file in the data folder: one JSON object a line.</summary>
    public string EventsFile { get; set; } = "analytics_events.jsonl";

    /// <summary>Folder in the data folder that receives one file per reported exception.</summary>
    public string CrashReportsFolder { get; set; } = "crash_reports";

    /// <summary>How many of the latest crash-report log lines go into each report.</summary>
    public int CrashLogLines { get; set; } = 64;
}
