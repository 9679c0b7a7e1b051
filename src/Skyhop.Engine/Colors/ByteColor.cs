/*
 * Holds a colour in four bytes, compares it by value and widens it to FloatColor, whose
 * ToByteColor makes the way back.
 */
namespace Skyhop.Engine;

/// <summary>A colour as four bytes.</summary>
public struct ByteColor : IEquatable<ByteColor>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public ByteColor(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Dividing by 255 rather than 256 maps 255 to exactly 1, and ToByteColor's rounding then gives
    /// back the same four bytes.
    /// </summary>
    public readonly FloatColor ToFloatColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly bool Equals(ByteColor other) =>
        r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is ByteColor c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(ByteColor x, ByteColor y) => x.Equals(y);
    public static bool operator !=(ByteColor x, ByteColor y) => !x.Equals(y);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
