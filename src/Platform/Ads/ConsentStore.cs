using System.Text.Json;
using Blushbox.Engine;

namespace Blushbox.Platform.Ads;

/// <summary>The player's answer to the consent form, kept in a small file in the data folder, written atomically.</summary>
public sealed class ConsentStore(string file)
{
    private sealed record Stored(bool consent, string answeredAt);

    public string File { get; } = file;

    /// <summary>True: consent given; false: refused; null: never answered (or the file is unreadable, which is logged).</summary>
    public bool? Read()
    {
        if (!System.IO.File.Exists(File)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(System.IO.File.ReadAllText(File));
            if (stored != null) return stored.consent;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Consent answer '{File}' is unreadable ({e.Message}); the form will ask again");
        }
        return null;
    }

    public void Write(bool consent)
    {
        var temp = File + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new Stored(consent, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ")));
                stream.Flush(flushToDisk: true);
            }
            System.IO.File.Move(temp, File, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Consent answer could not be saved to '{File}': {e.Message}");
        }
    }
}
