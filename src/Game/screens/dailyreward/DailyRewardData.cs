using Blushbox.Engine;

/// <summary>The daily calendar's days in order: what each day gives and the picture that shows it.</summary>
public sealed class DailyRewardData
{
    public const string ResourcePath = "DailySpineData/DailyRewardData";

    public List<Day> days = new();

    public sealed class Day
    {
        public int index;
        public List<string> items = new();
        /// <summary>Resource path of the day's picture.</summary>
        public string thumbnail = "";
    }

    /// <summary>The built calendar, or null (logged) when it is missing or unreadable.</summary>
    public static DailyRewardData? Load()
    {
        var data = Resources.LoadDataAsset<DailyRewardData>(ResourcePath);
        if (data == null) Log.Error($"Daily reward data '{ResourcePath}' not found");
        return data;
    }
}
