using System.Globalization;

namespace Blushbox.Platform.RemoteConfig;

public enum ValueSource { Static, Default, Remote }

/// <summary>
/// A configuration value as text with typed reads. A key the client does not know is a static value (empty
/// text); a text that does not read as the asked type gives that type's zero, as a lenient client does.
/// </summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    public static readonly ConfigValue Static = new("", ValueSource.Static);

    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public bool BooleanValue =>
        StringValue.Equals("true", StringComparison.OrdinalIgnoreCase) || StringValue == "1";
}
