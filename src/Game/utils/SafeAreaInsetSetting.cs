using System.Globalization;
using Blushbox.Engine;

/// <summary>
/// Lets a person try notch layouts on the desktop: the environment variable BLUSHBOX_SAFE_AREA_INSET holds
/// "left,bottom,right,top" in pixels, taken off the window's edges.
/// </summary>
public static class SafeAreaInsetSetting
{
    public const string VariableName = "BLUSHBOX_SAFE_AREA_INSET";

    /// <summary>Applies the variable when it is set; a malformed value is reported and leaves the window whole.</summary>
    public static void ApplyFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(VariableName);
        if (string.IsNullOrWhiteSpace(text)) return;
        if (TryParse(text, out var inset))
        {
            App.SafeAreaInset = inset;
            Log.Info($"Simulated safe-area inset (left, bottom, right, top): {inset}");
        }
        else Log.Warning($"{VariableName}='{text}' is not four whole numbers 0 or more like 0,0,0,80; the whole window is used");
    }

    public static bool TryParse(string text, out (int Left, int Bottom, int Right, int Top) inset)
    {
        inset = default;
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var values = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return false;
        inset = (values[0], values[1], values[2], values[3]);
        return true;
    }
}
