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
            if (!Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase)) return OggDecoder.Decode(name, File.ReadAllBytes(file));
            if (new FileInfo(file).Length >= StreamFromBytes && Streamed(file, name) is { } streamed) return streamed;
            // Read through a mapping of the file: a long piece of music is never held twice.
            return Mapped(file, bytes => WavDecoder.Decode(name, bytes));
        }
        catch (Exception e)
        {
            // A bad sound must never take the game down: it just stays silent.
            Log.Error($"Audio clip '{path}' could not be read from {Path.GetFileName(file)}: {e.Message}");
            return null;
        }
    }

    /// <summary>16-bit files at least this large (a piece of music) are read as they play instead of held whole.</summary>
    internal static long StreamFromBytes { get; set; } = 1L << 20;

    /// <summary>A clip reading its samples from the file as it plays; null when the file holds another sample format.</summary>
    private static AudioClip? Streamed(string file, string name)
    {
        if (Mapped(file, WavDecoder.Pcm16Layout) is not { } layout) return null;
        return new AudioClip(name, layout.SampleRate, new PcmStream(file, name, layout.DataOffset, layout.Frames, layout.Channels));
    }

    private delegate T Reader<T>(ReadOnlySpan<byte> bytes);

    private static unsafe T Mapped<T>(string file, Reader<T> decode)
    {
        var length = new FileInfo(file).Length;
        if (length == 0) return decode(ReadOnlySpan<byte>.Empty);
        if (length > int.MaxValue) throw new InvalidDataException("the file is too large for a sound");
        using var map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try { return decode(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length)); }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }
}
