using System.Runtime.CompilerServices;

namespace Blushbox.Engine.Audio;

/// <summary>Finds and decodes clips for <see cref="Resources.Load{T}"/>.</summary>
internal static class ClipLoader
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    // Resources.Load<AudioClip> may be the first audio call the game makes, before any audio type has been
    // touched, so the loader has to be in place as soon as the engine assembly is. Resets keep loaders.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterLoader(Load);

    /// <summary>The clip at a resource path; null when there is none, or (logged) when the file is broken.</summary>
    internal static AudioClip? Load(string path)
    {
        var file = Resources.FindFile(path, Extensions);
        if (file == null) return null;
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            var bytes = File.ReadAllBytes(file);
            return Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase)
                ? WavDecoder.Decode(name, bytes)
                : OggDecoder.Decode(name, bytes);
        }
        catch (Exception e)
        {
            // A bad sound must never take the game down: it just stays silent.
            Log.Error($"Audio clip '{path}' could not be read from {Path.GetFileName(file)}: {e.Message}");
            return null;
        }
    }
}
