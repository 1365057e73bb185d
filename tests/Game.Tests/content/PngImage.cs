/*
 * Turns the bytes of a PNG file into straight RGBA pixels for the art tests. Decode walks the
 * chunks, joins the IDAT data, inflates it, and then undoes the filter of each row from the top
 * down, since a row may depend on the one above it. RGB images are widened to RGBA at the end, so
 * the indexer has one layout to read. Formats it does not handle fail with an assertion or an
 * exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Blushbox.Game.Tests.Content;

/// <summary>A full PNG decode (8-bit RGB or RGBA, no interlace) into RGBA pixels, so tests see what a loader sees.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>The pixels, four bytes (straight alpha) each, row by row from the top.</summary>
    public byte[] Rgba { get; private init; } = [];

    /// <summary>
    /// Only the array's own bounds are checked: an x equal to Width reads the first pixel of the
    /// next row, so callers must keep x in range.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Decode(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(Signature), "not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 plus the length. The checksum is skipped, not verified.
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {data[9]}") };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // The IDAT chunks together form one zlib stream, so inflating starts only after they have
        // all been joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var stride = width * channels;
        var bytes = raw.ToArray();
        // Each row has one filter byte in front: a 2 × 2 RGB image has a stride of 6 and inflates
        // to 14 bytes.
        Assert.Equal((stride + 1) * height, bytes.Length);

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it and uses zeros instead.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            switch (filter)
            {
                case 0: src.CopyTo(row); break;
                // Filters add to bytes already decoded in row, not to src. The cast wraps modulo
                // 256 as PNG requires: 250 + 10 gives 4. The first pixel has no left neighbour and
                // takes 0.
                case 1: for (var x = 0; x < stride; x++) row[x] = (byte)(src[x] + (x >= channels ? row[x - channels] : 0)); break;
                case 2: for (var x = 0; x < stride; x++) row[x] = (byte)(src[x] + up[x]); break;
                // The sum is an int, so it cannot overflow before it is halved: 200 and 100 give
                // 150.
                case 3: for (var x = 0; x < stride; x++) row[x] = (byte)(src[x] + ((x >= channels ? row[x - channels] : 0) + up[x]) / 2); break;
                case 4:
                    for (var x = 0; x < stride; x++)
                        row[x] = (byte)(src[x] + (x >= channels ? Paeth(row[x - channels], up[x], up[x - channels]) : Paeth(0, up[x], 0)));
                    break;
                default: throw new InvalidDataException($"filter {filter}");
            }
        }
        // RGBA rows already have the final layout and are used as they are; RGB gets a new array
        // with alpha 255.
        var rgba = channels == 4 ? pixels : new byte[width * height * 4];
        if (channels == 3)
            for (var i = 0; i < width * height; i++)
            {
                Array.Copy(pixels, i * 3, rgba, i * 4, 3);
                rgba[i * 4 + 3] = 255;
            }
        return new PngImage { Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>
    /// Picks whichever of left, up and upper-left is nearest to a + b - c. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and so 20 is returned. The order of the
    /// comparisons settles ties as PNG demands: left, then up, then upper-left.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
