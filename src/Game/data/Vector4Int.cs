/*
 * Holds a colour as four bytes and converts it to and from the engine's float Color, dividing by
 * 255 one way and multiplying by 255 the other. Equality, both operators and the hash read the
 * same four channels, so equal colours hash alike and can serve as dictionary keys.
 */
using Blushbox.Engine;

/// <summary>A colour as stored: four bytes.</summary>
public struct Vector4Int : IEquatable<Vector4Int>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Vector4Int(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Each channel times 255, truncated toward zero, keeping the lowest 8 bits (so out-of-range channels wrap).</summary>
    public static Vector4Int ColorToVector4Int(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// A channel of 0.5 gives 127.5 and is stored as 127; 2.0 gives 510, whose low 8 bits are 254.
    /// </summary>
    private static byte ToByte(float channel) => unchecked((byte)(int)(channel * 255f));

    public readonly bool Equals(Vector4Int other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Vector4Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Vector4Int x, Vector4Int y) => x.Equals(y);
    public static bool operator !=(Vector4Int x, Vector4Int y) => !x.Equals(y);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
