using Blushbox.Engine;
using Corvane.Utils;

/// <summary>
/// Takes the finale's picture: renders a camera into a capture-sized image, encodes it as PNG, writes it under a
/// new picture key of the character and saves the record. The file is written beside its final name and then
/// renamed, so a game killed mid-write never leaves half a picture under a recorded key. When it cannot be
/// written, the key is taken back, the player is told, and the finale goes on.
/// </summary>
public sealed class PictureCapture : Component
{
    public const string NotSavedText = "The picture could not be saved";
    public const float ToastSeconds = 3f;

    /// <summary>The camera to take the picture with; the room gives its screen's camera.</summary>
    public Camera? _camera;

    /// <summary>Takes the picture with <see cref="_camera"/>; the written file, or null.</summary>
    public string? Take(int characterId)
    {
        if (_camera == null)
        {
            Log.Error("No camera to take the picture with");
            return null;
        }
        return Take(_camera, characterId);
    }

    /// <summary>Renders, encodes, writes and records one picture of the character; the written file, or null when it could not be written.</summary>
    public static string? Take(Camera camera, int characterId)
    {
        var (width, height) = Const.CaptureImageSize;
        byte[] png;
        using (var picture = Utilities.CaptureCamera(camera, width, height)) png = picture.EncodeToPng();
        return Write(png, characterId);
    }

    /// <summary>Writes encoded picture bytes under a new key of the character and saves the record.</summary>
    public static string? Write(byte[] png, int characterId)
    {
        var hadList = User.CharacterPhotosInfo.ContainsKey(Key(characterId));
        var path = User.GetCharacterPhotoPathForNewSave(characterId);
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            TryDelete(temporary);
            Forget(characterId, hadList);
            Log.Error($"The picture of character {characterId} could not be written to '{path}': {e.Message}");
            ToastMessage.ShowMessage(NotSavedText, ToastSeconds);
            return null;
        }
        User.Save();
        return path;
    }

    /// <summary>Takes back the key just registered, and the list when it was made for it.</summary>
    private static void Forget(int characterId, bool hadList)
    {
        if (!User.CharacterPhotosInfo.TryGetValue(Key(characterId), out var keys) || keys.Count == 0) return;
        keys.RemoveAt(keys.Count - 1);
        if (!hadList && keys.Count == 0) User.CharacterPhotosInfo.Remove(Key(characterId));
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
