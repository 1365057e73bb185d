using System.Text;

namespace Blushbox.Engine.Tests.Audio;

/// <summary>
/// Writes the smallest valid Ogg Vorbis stream: real headers, one mode of short blocks, and audio packets
/// whose floors are all unused, so they decode to silence. Enough to exercise the decoder end to end
/// (headers, channel count, rate, length from the last granule) without an encoder installed.
/// </summary>
internal static class SilentVorbis
{
    private const int ShortBlock = 256;

    public static byte[] Build(int channels, int rate, int frames)
    {
        var packets = frames / (ShortBlock / 2) + 2; // the first packet only primes the overlap
        using var ogg = new MemoryStream();
        var seq = 0;
        WritePage(ogg, ref seq, 0x02, 0, [Identification(channels, rate)]);
        WritePage(ogg, ref seq, 0x00, 0, [Comment(), Setup()]);
        var audio = Enumerable.Repeat(new byte[] { 0 }, packets).ToList();
        WritePage(ogg, ref seq, 0x04, frames, audio);
        return ogg.ToArray();
    }

    private static byte[] Identification(int channels, int rate)
    {
        var b = new List<byte> { 1 };
        b.AddRange("vorbis"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(0));
        b.Add((byte)channels);
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(new byte[12]); // bit rates: unknown
        b.Add(0x88); // both block sizes 2^8
        b.Add(1);
        return b.ToArray();
    }

    private static byte[] Comment()
    {
        var vendor = Encoding.ASCII.GetBytes("blushbox test");
        return [3, .. "vorbis"u8, .. BitConverter.GetBytes(vendor.Length), .. vendor, .. BitConverter.GetBytes(0), 1];
    }

    private static byte[] Setup()
    {
        var w = new BitWriter();
        w.Write(5, 8);
        foreach (var c in "vorbis") w.Write(c, 8);
        w.Write(0, 8); // one codebook: two entries of one bit, a complete tree
        w.Write(0x564342, 24);
        w.Write(1, 16);
        w.Write(2, 24);
        w.Write(0, 1); // not ordered
        w.Write(0, 1); // not sparse
        w.Write(0, 5);
        w.Write(0, 5);
        w.Write(0, 4); // no lookup
        w.Write(0, 6); // one time-domain placeholder
        w.Write(0, 16);
        w.Write(0, 6); // one floor, type 1, no partitions
        w.Write(1, 16);
        w.Write(0, 5);
        w.Write(1, 2); // multiplier 2
        w.Write(8, 4); // range bits
        w.Write(0, 6); // one residue, type 0, one class with no books
        w.Write(0, 16);
        w.Write(0, 24);
        w.Write(0, 24);
        w.Write(31, 24);
        w.Write(0, 6);
        w.Write(0, 8);
        w.Write(0, 3);
        w.Write(0, 1);
        w.Write(0, 6); // one mapping, one submap
        w.Write(0, 16);
        w.Write(0, 1);
        w.Write(0, 1);
        w.Write(0, 2);
        w.Write(0, 8);
        w.Write(0, 8);
        w.Write(0, 8);
        w.Write(0, 6); // one mode: short blocks
        w.Write(0, 1);
        w.Write(0, 16);
        w.Write(0, 16);
        w.Write(0, 8);
        w.Write(1, 1); // framing
        return w.ToArray();
    }

    private static void WritePage(Stream to, ref int seq, byte flags, long granule, List<byte[]> packets)
    {
        var lacing = new List<byte>();
        foreach (var p in packets)
        {
            for (var n = p.Length; ; n -= 255)
            {
                lacing.Add((byte)Math.Min(n, 255));
                if (n < 255) break;
            }
        }
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        page.AddRange(BitConverter.GetBytes(granule));
        page.AddRange(BitConverter.GetBytes(0x5EED));
        page.AddRange(BitConverter.GetBytes(seq++));
        page.AddRange(new byte[4]); // checksum, filled below
        page.Add((byte)lacing.Count);
        page.AddRange(lacing);
        foreach (var p in packets) page.AddRange(p);
        var bytes = page.ToArray();
        BitConverter.GetBytes(Crc(bytes)).CopyTo(bytes, 22);
        to.Write(bytes);
    }

    private static uint Crc(byte[] data)
    {
        uint crc = 0;
        foreach (var d in data)
        {
            crc ^= (uint)d << 24;
            for (var i = 0; i < 8; i++) crc = (crc & 0x80000000) != 0 ? crc << 1 ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = new();
        private int _bit;

        public void Write(long value, int bits)
        {
            for (var i = 0; i < bits; i++)
            {
                if (_bit == 0) _bytes.Add(0);
                if ((value >> i & 1) != 0) _bytes[^1] |= (byte)(1 << _bit);
                _bit = (_bit + 1) % 8;
            }
        }

        public byte[] ToArray() => _bytes.ToArray();
    }
}
