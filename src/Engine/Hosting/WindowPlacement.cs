using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blushbox.Engine;

/// <summary>
/// The window's size and place on the desktop, and whether it was full screen, kept between runs in a small JSON
/// file of the data folder. Sizes are the windowed size, also while full screen, so leaving full screen restores it.
/// </summary>
public sealed record WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>Smaller is a window nobody can use; larger than any display made so far is a damaged number.</summary>
    public const int MinSize = 160, MaxSize = 16384;

    /// <summary>Desktop coordinates reach beyond ±16384 on no real arrangement of displays.</summary>
    public const int MaxCoordinate = 65536;

    [JsonRequired] public int X { get; init; }
    [JsonRequired] public int Y { get; init; }
    [JsonRequired] public int Width { get; init; }
    [JsonRequired] public int Height { get; init; }
    [JsonRequired] public bool FullScreen { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        WriteIndented = true,
    };

    /// <summary>Why these values cannot be used, or null when they can.</summary>
    public string? Problem()
    {
        if (Width is < MinSize or > MaxSize || Height is < MinSize or > MaxSize)
            return $"the size {Width} x {Height} is outside {MinSize} to {MaxSize} pixels";
        if (Math.Abs((long)X) > MaxCoordinate || Math.Abs((long)Y) > MaxCoordinate)
            return $"the place {X}, {Y} is off any desktop";
        return null;
    }

    /// <summary>
    /// The placement saved in <paramref name="folder"/>; null when none was saved, or when the file cannot be read or
    /// holds anything but the five values in range (logged, and the default window is used).
    /// </summary>
    public static WindowPlacement? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        string? problem;
        WindowPlacement? placement = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            placement = JsonSerializer.Deserialize<WindowPlacement>(bytes, Options);
            problem = placement == null ? "it holds no values" : placement.Problem();
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return placement;
        Log.Warning($"The saved window size and place in '{path}' were not used ({problem}); the window opens at its default size");
        return null;
    }

    /// <summary>Writes the file atomically (a temporary file, flushed, then renamed over the old one); false, logged, on failure.</summary>
    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, this, Options);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window size and place could not be saved to '{path}': {e.Message}");
            try { File.Delete(tmp); }
            catch (Exception) { /* nothing more to lose */ }
            return false;
        }
    }
}
