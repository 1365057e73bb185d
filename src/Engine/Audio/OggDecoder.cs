using NVorbis;

namespace Blushbox.Engine.Audio;

/// <summary>Decodes a whole Ogg Vorbis stream into a clip.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        var channels = reader.Channels;
        if (channels <= 0 || reader.SampleRate <= 0) throw new InvalidDataException("no audio stream in the file");

        var total = reader.TotalSamples;
        var samples = new List<float>(total > 0 && total < int.MaxValue / channels ? (int)total * channels : 0);
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            samples.AddRange(buffer.AsSpan(0, read));
        // A cut-off last packet may leave a partial frame; it cannot be played.
        var whole = samples.Count - samples.Count % channels;
        return new AudioClip(name, channels, reader.SampleRate, samples.GetRange(0, whole).ToArray());
    }
}
