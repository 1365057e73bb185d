using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Blushbox.Engine;

/// <summary>
/// A fast path for the pictures the content build writes (8-bit RGBA or RGB, not interlaced): the system's zlib
/// inflates row by row straight into the pixels, with no copy of the whole compressed or filtered image.
/// Anything else is left to the general decoder.
/// </summary>
internal static class PngDecoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>RGBA pixels, top row first; null when the file is not a PNG this path reads (or is damaged).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[]? TryDecode(byte[] file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        var channels = 0;
        var data = new List<(int Start, int Length)>();
        for (var at = 8; at + 12 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12L + length > file.Length) return null;
            var type = file.AsSpan(at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                channels = (body[8], body[9], body[10], body[11], body[12]) switch
                {
                    (8, 6, 0, 0, 0) => 4,
                    (8, 2, 0, 0, 0) => 3,
                    _ => 0,
                };
                if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 1 << 26) return null;
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (channels == 0 || data.Count == 0) return null;

        try
        {
            using var compressed = new ChunkStream(file, data);
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var stride = width * channels;
            var pixels = new byte[width * height * 4];
            var row = new byte[stride];
            var previous = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var filter = z.ReadByte();
                if (filter < 0) return null;
                z.ReadExactly(row);
                Unfilter(filter, row, previous, channels);
                var o = y * width * 4;
                if (channels == 4) row.CopyTo(pixels, o);
                else
                    for (int x = 0, i = 0; x < width; x++, i += 3, o += 4)
                    {
                        pixels[o] = row[i];
                        pixels[o + 1] = row[i + 1];
                        pixels[o + 2] = row[i + 2];
                        pixels[o + 3] = 255;
                    }
                (row, previous) = (previous, row);
            }
            return pixels;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            return null;
        }
    }

    // Optimised from the first call: a doll's first frame decodes her pages before tiered compilation warms up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += up[i];
                break;
            case 3:
                for (var i = 0; i < bpp; i++) row[i] += (byte)(up[i] >> 1);
                for (var i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + up[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < bpp; i++) row[i] += up[i];
                for (var i = bpp; i < row.Length; i++)
                {
                    int a = row[i - bpp], b = up[i], c = up[i - bpp];
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"unknown PNG filter {filter}");
        }
    }

    /// <summary>The IDAT chunks read back to back as one stream, without joining them in memory.</summary>
    private sealed class ChunkStream(byte[] file, List<(int Start, int Length)> chunks) : Stream
    {
        private int _chunk, _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _offset == chunks[_chunk].Length)
            {
                _chunk++;
                _offset = 0;
            }
            if (_chunk == chunks.Count) return 0;
            var (start, length) = chunks[_chunk];
            var n = Math.Min(buffer.Length, length - _offset);
            file.AsSpan(start + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
