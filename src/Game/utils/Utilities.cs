using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Blushbox.Engine;

/// <summary>Small shared helpers: random choice, colours, number text and comma-separated text.</summary>
public static partial class Utilities
{
    /// <summary>A uniformly chosen element. Callers pass a non-empty collection; an empty one gives the default value.</summary>
    public static T GetRandomElement<T>(IEnumerable<T> collection)
    {
        var items = collection as IReadOnlyList<T> ?? collection.ToList();
        if (items.Count == 0) return default!;
        return items[Rand.Range(0, items.Count)];
    }

    /// <summary>An RGB colour from hexadecimal text ("#" optional, anywhere); bits above the lowest 24 are ignored.</summary>
    /// <exception cref="FormatException">The text is not hexadecimal.</exception>
    public static Color HexToRGB(string hexValue)
    {
        var v = int.Parse(hexValue.Replace("#", ""), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }

    public static string FormatString(float f) => f.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>How far <paramref name="value"/> is from <paramref name="a"/> relative to the distance a–b, as 0..1.</summary>
    public static float InverseLerpColor(Color a, Color b, Color value)
    {
        var d = Vector4.Distance(ToVector(a), ToVector(b));
        if (d == 0f) return 0f;
        return Math.Min(1f, Vector4.Distance(ToVector(value), ToVector(a)) / d);
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex CsvField();

    /// <summary>
    /// The fields of one line. An empty field between commas gives "", a quoted field loses its enclosing quotes
    /// but keeps doubled quotes doubled.
    /// </summary>
    public static string[] SplitCsvLine(string line) =>
        CsvField().Matches(line).Select(m => m.Groups["x"].Value).ToArray();

    public static string[] RemoveEmptyValue(IEnumerable<string?> values) =>
        values.Where(v => !string.IsNullOrEmpty(v)).Select(v => v!).ToArray();

    /// <summary>
    /// Rows × columns of the non-empty fields of each line, moved left over empty ones; cells past a row's last
    /// field stay null. A line ending in a comma continues on the next line.
    /// </summary>
    public static string?[,] ReadCsv(string csvText)
    {
        var text = csvText.Replace("\r", "").Replace(",\n", ",");
        var rows = text.Split('\n').Select(line => RemoveEmptyValue(SplitCsvLine(line))).ToArray();
        var columns = rows.Length == 0 ? 0 : rows.Max(r => r.Length);
        var grid = new string?[rows.Length, columns];
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                grid[y, x] = rows[y][x].Replace("\"\"", "\"");
        return grid;
    }
}
