using System.Text;

namespace Blushbox.Engine;

/// <summary>
/// Strict reading of stored text. A lenient decoder turns invalid bytes into U+FFFD, and the next save writes that
/// mended text back as if it were the player's: files are read strictly, and invalid bytes make the file unreadable.
/// </summary>
public static class Utf8Text
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of UTF-8 bytes without a leading byte-order mark.</summary>
    /// <exception cref="DecoderFallbackException">The bytes are not valid UTF-8.</exception>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Strict.GetString(bytes);
    }

    /// <summary>The text of a file read strictly; see <see cref="Decode"/>.</summary>
    public static string ReadFile(string path) => Decode(File.ReadAllBytes(path));
}
