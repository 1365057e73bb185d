/*
 * Compares PngDecoder with StbImageSharp on PNG files built in memory, and checks that it answers
 * null for input it does not read. FilteredPng writes the files by hand so that the row filters
 * are known, with Chunk framing each part and Crc supplying its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Blushbox.Engine.Tests.Graphics;

public class PngDecoderTests
{
    // Rows filtered each of the five ways in turn, pixel data split over two IDAT chunks.
    private static byte[] FilteredPng(byte[] pixels, int width, int height, int channels)
    {
        var stride = width * channels;
        var raw = new MemoryStream();
        // Disposing the stream flushes the last compressed bytes and the zlib checksum, so raw is
        // complete only after this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                var filter = y % 5;
                z.WriteByte((byte)filter);
                for (var i = 0; i < stride; i++)
                {
                    // Prediction uses unfiltered bytes of the same channel: a is the pixel to the
                    // left, b the one above, c the one above left. Neighbours outside the picture
                    // count as 0.
                    int x = pixels[y * stride + i];
                    int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = y > 0 && i >= channels ? pixels[(y - 1) * stride + i - channels] : 0;
                    // Filter 4 (Paeth) picks the neighbour closest to a + b - c, preferring a,
                    // then b, on ties. With a = 10, b = 20, c = 15, p is 15, the distances are 5,
                    // 5 and 0, and c is chosen.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    var predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    // The difference wraps to a byte: 5 - 10 is stored as 251, and the decoder's
                    // 251 + 10 wraps back to 5.
                    z.WriteByte((byte)(x - predicted));
                }
            }
        var data = raw.ToArray();
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel; colour type 6 is RGBA and 2 is RGB. The last three bytes stay 0:
        // deflate, standard filters, no interlacing.
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, body.Length);
        s.Write(b);
        // The checksum covers type and body, while the length written before counts the body only.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(b, Crc(typed));
        s.Write(b);
    }

    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public void Every_row_filter_decodes_as_the_general_decoder_does(int channels)
    {
        // 23 rows take each of the five filters at least four times.
        const int w = 37, h = 23;
        var random = new Random(7);
        var pixels = new byte[w * h * channels];
        random.NextBytes(pixels);
        var png = FilteredPng(pixels, w, h, channels);

        var fast = PngDecoder.TryDecode(png, out var fw, out var fh);
        // Three-channel files are widened to RGBA here, so the fast decoder must also return four
        // bytes a pixel.
        var general = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.NotNull(fast);
        Assert.Equal((w, h), (fw, fh));
        Assert.Equal(general.Data, fast);
    }

    [Fact]
    public void Pictures_it_does_not_read_are_left_to_the_general_decoder()
    {
        var png = FilteredPng(new byte[4 * 4 * 4], 4, 4, 4);
        // Cuts off the 12-byte IEND chunk and the last 8 bytes of the second IDAT chunk.
        var truncated = png[..(png.Length - 20)];
        Assert.Null(PngDecoder.TryDecode(truncated, out _, out _));
        Assert.Null(PngDecoder.TryDecode("not a picture"u8.ToArray(), out _, out _));
        var paletted = (byte[])png.Clone();
        // Skips the 8-byte signature and the header chunk's 8 bytes of length and type to reach
        // byte 9 of its body.
        paletted[8 + 8 + 9] = 3; // colour type: palette
        Assert.Null(PngDecoder.TryDecode(paletted, out _, out _));
    }
}
