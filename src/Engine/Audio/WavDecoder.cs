using System.Buffers.Binary;
using System.Text;

namespace Blushbox.Engine.Audio;

/// <summary>Decodes RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and float PCM of 32 or 64 bits.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    private readonly record struct Format(ushort Tag, int Channels, int SampleRate, int BlockAlign, int Bits);

    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        var (f, start, length) = ReadLayout(bytes);
        var data = bytes.Slice(start, length);
        // 16-bit files, the usual kind, stay 16-bit: a minute of music is 10 MB, not 20.
        if (f is { Tag: FormatPcm, Bits: 16 })
        {
            var pcm = new short[data.Length / f.BlockAlign * f.Channels];
            for (var i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
            return new AudioClip(name, f.Channels, f.SampleRate, pcm);
        }
        return new AudioClip(name, f.Channels, f.SampleRate, DecodeSamples(f, data));
    }

    /// <summary>
    /// Where the samples of a 16-bit PCM file lie, from its chunk headers only (a mapped file is read no further);
    /// null for any other sample format, which the caller decodes whole. A broken file throws as <see cref="Decode"/> does.
    /// </summary>
    public static (int Channels, int SampleRate, long DataOffset, int Frames)? Pcm16Layout(ReadOnlySpan<byte> bytes)
    {
        var (f, start, length) = ReadLayout(bytes);
        return f is { Tag: FormatPcm, Bits: 16 } ? (f.Channels, f.SampleRate, start, length / f.BlockAlign) : null;
    }

    /// <summary>The format and where the samples lie: the chunk walk both ways of reading share.</summary>
    private static (Format Format, int DataStart, int DataLength) ReadLayout(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || Id(bytes, 0) != "RIFF" || Id(bytes, 8) != "WAVE")
            throw new InvalidDataException("not a RIFF WAVE file");

        Format? format = null;
        int dataStart = -1, dataLength = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = Id(bytes, pos);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (size > (uint)(bytes.Length - body)) throw new InvalidDataException($"the '{id}' chunk runs past the end of the file");
            if (id == "fmt ") format = ReadFormat(bytes.Slice(body, (int)size));
            else if (id == "data") (dataStart, dataLength) = (body, (int)size);
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }

        if (format is not { } f) throw new InvalidDataException("the file has no 'fmt ' chunk");
        if (dataStart < 0) throw new InvalidDataException("the file has no 'data' chunk");
        return (f, dataStart, dataLength);
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16) throw new InvalidDataException("the 'fmt ' chunk is too short");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var f = new Format(
            tag,
            BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]),
            (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]), int.MaxValue),
            BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]),
            BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]));
        if (tag == FormatExtensible)
        {
            // The real format is the first two bytes of the sub-format GUID.
            if (chunk.Length < 26) throw new InvalidDataException("the extensible 'fmt ' chunk is too short");
            f = f with { Tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]) };
        }

        var supported = f.Tag switch
        {
            FormatPcm => f.Bits is 8 or 16 or 24 or 32,
            FormatFloat => f.Bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new InvalidDataException($"unsupported sample format {f.Tag} with {f.Bits} bits (use PCM or float)");
        if (f.Channels == 0 || f.SampleRate == 0) throw new InvalidDataException("the file has no channels or no sample rate");
        if (f.BlockAlign != f.Channels * f.Bits / 8) throw new InvalidDataException($"block size {f.BlockAlign} does not match {f.Channels} channels of {f.Bits} bits");
        return f;
    }

    private static float[] DecodeSamples(Format f, ReadOnlySpan<byte> data)
    {
        var bytesPerSample = f.Bits / 8;
        // A partial last frame (a truncated write) is dropped.
        var count = data.Length / f.BlockAlign * f.Channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (f.Tag, f.Bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return samples;
    }

    private static string Id(ReadOnlySpan<byte> bytes, int at) => Encoding.ASCII.GetString(bytes.Slice(at, 4));
}
