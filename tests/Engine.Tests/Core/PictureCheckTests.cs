/*
 * Exercises PictureCheck.Problem, which gives null for a sound PNG and a sentence naming the fault
 * otherwise. A small noise picture is encoded once per test, then cut short, flipped in one bit,
 * or taken apart and put together again by Rebuild with altered header or image data. Rebuild
 * recomputes chunk lengths and checksums through Crc, so the fault left in the file lies deeper
 * than the chunk layer and must be found there.
 */
using System.Buffers.Binary;
using Blushbox.Engine;

namespace Blushbox.Engine.Tests.Core;

/// <summary>The strict picture reading the killed-saves run trusts: a torn file must never pass as whole.</summary>
public class PictureCheckTests
{
    /// <summary>
    /// The fixed seed gives the same noise on each run. Noise hardly compresses, so image data
    /// makes up most of the file, which Flip relies on when it hits the middle byte.
    /// </summary>
    private static byte[] Picture(int width = 23, int height = 17)
    {
        var rgba = new byte[width * height * 4];
        new Random(7).NextBytes(rgba);
        return Png.Encode(rgba, width, height);
    }

    [Fact]
    public void A_whole_picture_passes_and_no_cut_of_it_does()
    {
        var png = Picture();
        Assert.Null(PictureCheck.Problem(png));
        // Starts at length 0, the empty file, and ends one byte short of the whole, so a cut
        // inside the last chunk's checksum is tried too.
        for (var length = 0; length < png.Length; length++)
            Assert.NotNull(PictureCheck.Problem(png[..length]));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "tail", "bytes after the end chunk" },
        { "flipped", "fails its checksum" },
        { "half the data", "bytes of rows" },
        { "data cut in its checksum", "image data fails its checksum" },
        { "taller header", "bytes of rows" },
        { "no data", "no image data" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_a_decoder_might_forgive_is_named(string damage, string said)
    {
        var png = Picture();
        // Cutting two bytes takes part of the four-byte checksum that closes a zlib stream, so the
        // rows still unpack whole. The taller header claims 18 rows where the data holds 17; the
        // height sits at byte 4 of the header, after the width.
        var damaged = damage switch
        {
            "tail" => [.. png, 0, 0, 0, 0],
            "flipped" => Flip(png),
            "half the data" => Rebuild(png, idat => idat[..(idat.Length / 2)], header => header),
            "data cut in its checksum" => Rebuild(png, idat => idat[..^2], header => header),
            "taller header" => Rebuild(png, idat => idat, header => { BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 18); return header; }),
            "no data" => Rebuild(png, _ => null, header => header),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        Assert.Contains(said, PictureCheck.Problem(damaged));
    }

    private static byte[] Flip(byte[] png)
    {
        // Works on a copy, so the caller's picture stays whole.
        var copy = (byte[])png.Clone();
        copy[copy.Length / 2] ^= 0x10;
        return copy;
    }

    // Re-chunks the picture with a changed header and image data, every checksum right, as a writer with a bug would.
    private static byte[] Rebuild(byte[] png, Func<byte[], byte[]?> idat, Func<byte[], byte[]> header)
    {
        var chunks = new List<(string Type, byte[] Body)>();
        // Skips the eight signature bytes. Each chunk then takes 12 bytes besides its body: four
        // of length, four of type and four of checksum.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            chunks.Add((System.Text.Encoding.ASCII.GetString(png, at + 4, 4), png.AsSpan(at + 8, length).ToArray()));
            at += 12 + length;
        }
        using var output = new MemoryStream();
        output.Write(png.AsSpan(0, 8));
        var word = new byte[4];
        foreach (var (type, body) in chunks)
        {
            var changed = type switch { "IHDR" => header(body), "IDAT" => idat(body), _ => body };
            // A null body drops the chunk altogether, which differs from writing an empty one.
            if (changed == null) continue;
            // The PNG checksum covers type and body but not the length, so these two are joined
            // first.
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(changed).ToArray();
            BinaryPrimitives.WriteInt32BigEndian(word, changed.Length);
            output.Write(word);
            output.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
            output.Write(word);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: low bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
