using System.Text.Json;

namespace Blushbox.Game.Tests.TestKit;

/// <summary>The analytics events a run wrote into its data folder, as the game's local log keeps them.</summary>
public static class AnalyticsEvents
{
    public const string FileName = "analytics_events.jsonl";

    /// <summary>The events written so far, as (name, parameters); none when nothing was written yet.</summary>
    public static List<(string Name, JsonElement Parameters)> Read(string dataFolder)
    {
        var file = Path.Combine(dataFolder, FileName);
        return !File.Exists(file) ? new() :
            File.ReadAllLines(file)
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("type").GetString() == "event")
                .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("parameters").Clone()))
                .ToList();
    }
}
