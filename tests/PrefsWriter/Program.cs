using System.Buffers.Binary;
using System.IO.Compression;
using Blushbox.Engine;

// Saves the preferences file over and over until killed, so a test can kill it mid-write;
// with --check, reads a preferences file the way the game does and says whether it is readable;
// with --png, says of each picture whether it is a whole PNG.
if (args is ["--check", var checkedFile, ..])
    return Check(checkedFile, args.Length > 2 ? args[2] : null);
if (args is ["--png", .. var pictures])
    return CheckPictures(pictures);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Blushbox.PrefsWriter FILE | --check FILE [KEY] | --png FILE...");
    return 2;
}
Log.EchoToConsole = false;
Prefs.Open(args[0]);
var padding = new string('x', 64 * 1024);
for (var i = 0; ; i++)
{
    Prefs.SetInt("counter", i);
    Prefs.SetString("payload", $"{i}:{padding}");
    Prefs.Save();
    if (i == 0) Console.WriteLine("saving");
}

// Prints "readable" (and the text stored under KEY on the next line) with exit 0, or "unreadable: why" with exit 1.
// Reads a copy, so the file itself is left as it was even when the store would move it aside.
static int Check(string file, string? key)
{
    if (!File.Exists(file))
    {
        Console.WriteLine("missing");
        return 0;
    }
    Log.EchoToConsole = false;
    var errors = new List<string>();
    Log.MessageLogged += (message, _, type) => { if (type >= LogType.Error) errors.Add(message); };
    var copy = Path.Combine(Path.GetTempPath(), $"prefs-check-{Guid.NewGuid():N}.json");
    try
    {
        File.Copy(file, copy);
        Prefs.Open(copy);
        if (errors.Count > 0)
        {
            Console.WriteLine($"unreadable: {errors[0]}");
            return 1;
        }
        Console.WriteLine("readable");
        if (key != null) Console.WriteLine(Prefs.GetString(key));
        return 0;
    }
    finally
    {
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileNameWithoutExtension(copy) + "*")) File.Delete(f);
    }
}

// One line a picture, "whole FILE" or "broken FILE: why"; exit 1 when any is broken or missing.
static int CheckPictures(string[] files)
{
    var broken = 0;
    foreach (var file in files)
    {
        string? why;
        try { why = File.Exists(file) ? PictureCheck.Problem(File.ReadAllBytes(file)) : "missing"; }
        catch (IOException e) { why = e.Message; }
        Console.WriteLine(why == null ? $"whole {file}" : $"broken {file}: {why}");
        if (why != null) broken++;
    }
    return broken == 0 ? 0 : 1;
}

/// <summary>
/// A strict reading of a PNG: a cut or a torn write shows as a bad chunk, a wrong checksum, image data that does not
/// inflate to exactly the rows the header promises, or bytes missing after the data. Decoders forgive some of that.
/// </summary>
public static class PictureCheck
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the bytes are one whole PNG; otherwise what is wrong.</summary>
    public static string? Problem(byte[] png)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return "no PNG signature";
        var at = Signature.Length;
        int width = 0, height = 0, bitsPerPixel = 0;
        var data = new MemoryStream();
        var first = true;
        while (true)
        {
            if (at + 12 > png.Length) return $"cut inside a chunk at byte {at}";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) return $"cut inside a chunk at byte {at}";
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + (int)length));
            if (Crc(png.AsSpan(at + 4, 4 + (int)length)) != stored) return $"chunk {type} at byte {at} fails its checksum";
            at += 12 + (int)length;
            if (first && type != "IHDR") return "the first chunk is not the header";
            first = false;
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return "the header has the wrong length";
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    int depth = body[8], colour = body[9], interlace = body[12];
                    var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                    if (width <= 0 || height <= 0 || channels == 0 || interlace != 0) return "a header this check does not read";
                    bitsPerPixel = depth * channels;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    if (at != png.Length) return $"{png.Length - at} bytes after the end chunk";
                    return Rows(data, width, height, bitsPerPixel);
            }
        }
    }

    // The inflater stops quietly where a cut stream ends, so the rows are counted and the stream's own checksum,
    // its last four bytes, is checked against what came out.
    private static string? Rows(MemoryStream data, int width, int height, int bitsPerPixel)
    {
        if (data.Length < 6) return "no image data";
        var expected = (long)height * (1 + ((long)width * bitsPerPixel + 7) / 8);
        var stored = BinaryPrimitives.ReadUInt32BigEndian(data.GetBuffer().AsSpan((int)data.Length - 4, 4));
        data.Position = 0;
        try
        {
            using var inflate = new ZLibStream(data, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            uint a = 1, b = 0;
            int n;
            while ((n = inflate.Read(buffer)) > 0)
            {
                total += n;
                for (var i = 0; i < n; i++)
                {
                    a = (a + buffer[i]) % 65521;
                    b = (b + a) % 65521;
                }
            }
            if (total != expected) return $"the image data holds {total} bytes of rows, {expected} wanted";
            return ((b << 16) | a) == stored ? null : "the image data fails its checksum";
        }
        catch (InvalidDataException e) { return $"the image data does not inflate ({e.Message})"; }
    }

    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
