/*
 * Turns a PNG held in memory into RGBA rows in two stages. TryDecodeRows first walks the chunk
 * list, checks the header and notes where each IDAT body lies; it then inflates those ranges
 * through ChunkStream, has Unfilter restore each row, and hands the row to the caller's sink.
 * TryDecode is a thin wrapper that gathers the rows into one array. A false result can arrive
 * after some rows have been delivered, so a caller must then discard what it received.
 */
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
        byte[]? pixels = null;
        // The size callback runs before the first row, so the array exists by the time rows
        // arrive. Rows are width * 4 bytes even for RGB files: at width 10, row 2 lands at byte
        // 80.
        var ok = TryDecodeRows(file, (w, h) => pixels = new byte[w * h * 4], (y, row) => row.CopyTo(pixels.AsSpan(y * row.Length)), out width, out height);
        return ok ? pixels : null;
    }

    /// <summary>Hands each decoded row (RGBA) to <paramref name="row"/>, top first, after <paramref name="start"/> is told the size; false as <see cref="TryDecode"/> gives null.</summary>
    public delegate void RowSink(int y, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// The span given to the sink is a buffer reused for later rows, so it must be copied if kept.
    /// Both callbacks run inside the try below: an IOException or InvalidDataException thrown by
    /// one also ends as false, while other exceptions pass through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryDecodeRows(byte[] file, Action<int, int> start, RowSink row, out int width, out int height)
    {
        width = height = 0;
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: length 4, type 4, body 13,
        // checksum 4.
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        var channels = 0;
        var data = new List<(int Start, int Length)>();
        for (var at = 8; at + 12 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The sum is done in long because a length near int.MaxValue would wrap and pass the
            // test. Once it holds, the slices below and the step to the next chunk stay within the
            // file.
            if (length < 0 || at + 12L + length > file.Length) return false;
            var type = file.AsSpan(at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                channels = (body[8], body[9], body[10], body[11], body[12]) switch
                {
                    (8, 6, 0, 0, 0) => 4,
                    (8, 2, 0, 0, 0) => 3,
                    _ => 0,
                };
                // The cap of 67,108,864 pixels keeps width * height * 4 at 268,435,456 or less,
                // within an int.
                if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 1 << 26) return false;
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (channels == 0 || data.Count == 0) return false;

        try
        {
            using var compressed = new ChunkStream(file, data);
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var stride = width * channels;
            start(width, height);
            var line = new byte[stride];
            // Zeros stand for the row above the first one, as the filters expect. The buffers swap
            // after each row, so this one holds the last restored row.
            var previous = new byte[stride];
            var rgba = channels == 4 ? null : new byte[width * 4];
            for (var y = 0; y < height; y++)
            {
                var filter = z.ReadByte();
                if (filter < 0) return false;
                // Throws EndOfStreamException when the data stops mid-row, which the catch below
                // turns into false.
                z.ReadExactly(line);
                Unfilter(filter, line, previous, channels);
                if (rgba == null) row(y, line);
                else
                {
                    for (int x = 0, i = 0, o = 0; x < width; x++, i += 3, o += 4)
                    {
                        rgba[o] = line[i];
                        rgba[o + 1] = line[i + 1];
                        rgba[o + 2] = line[i + 2];
                        rgba[o + 3] = 255;
                    }
                    row(y, rgba);
                }
                (line, previous) = (previous, line);
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            return false;
        }
    }

    // Optimised from the first call: a doll's first frame decodes her pages before tiered compilation warms up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        // Works in place from left to right, since the byte bpp places back must already be
        // restored. Sums wrap at 256: 250 plus 10 gives 4.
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
                // The first pixel has no left neighbour, which counts as 0, so only half of the
                // byte above is added.
                for (var i = 0; i < bpp; i++) row[i] += (byte)(up[i] >> 1);
                for (var i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + up[i]) >> 1);
                break;
            case 4:
                // With left and upper-left both 0, the predictor below always comes out as the
                // byte above.
                for (var i = 0; i < bpp; i++) row[i] += up[i];
                for (var i = bpp; i < row.Length; i++)
                {
                    int a = row[i - bpp], b = up[i], c = up[i - bpp];
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Ties go to left, then up, then upper-left. With a = 50, b = 80, c = 60, p is
                    // 70 and the distances are 20, 10 and 10, so b is added.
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
            // A loop, so that empty chunks are skipped too: returning 0 for one would tell the
            // inflater that the data had ended.
            while (_chunk < chunks.Count && _offset == chunks[_chunk].Length)
            {
                _chunk++;
                _offset = 0;
            }
            if (_chunk == chunks.Count) return 0;
            var (start, length) = chunks[_chunk];
            // A read stops at the chunk's end: with 10 bytes left and a 64-byte buffer it returns
            // 10, and the next call moves on.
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
