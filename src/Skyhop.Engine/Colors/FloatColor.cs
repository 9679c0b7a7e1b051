/*
 * Holds a colour as four floats, builds one from hue, saturation and value, and narrows it to
 * bytes. Nothing enforces 0 to 1 on the fields: out-of-range channels stay as given until
 * ToByteColor clamps them.
 */
namespace Skyhop.Engine;

/// <summary>A colour as four floats, each 0 to 1.</summary>
public struct FloatColor : IEquatable<FloatColor>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public FloatColor(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static FloatColor White => new(1f, 1f, 1f, 1f);
    public static FloatColor Black => new(0f, 0f, 0f, 1f);
    public static FloatColor Clear => new(0f, 0f, 0f, 0f);

    public readonly ByteColor ToByteColor() =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounds first, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and is held at
    /// 255.
    /// </summary>
    private static byte ToByte(float v) =>
        (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A colour from hue, saturation and value, each 0 to 1.</summary>
    public static FloatColor FromHsv(float h, float s, float v, float a = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        // Hue wraps, so -0.25 acts as 0.75, which is 4.5 here: sector 4, f 0.5. The remainder
        // catches a tiny negative hue that rounds up to a full 6.
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new FloatColor(v, t, p, a),
            1 => new FloatColor(q, v, p, a),
            2 => new FloatColor(p, v, t, a),
            3 => new FloatColor(p, q, v, a),
            4 => new FloatColor(t, p, v, a),
            _ => new FloatColor(v, p, q, a),
        };
    }

    /// <summary>
    /// Unlike ==, float.Equals counts NaN as equal to NaN, so a colour holding one still equals
    /// itself.
    /// </summary>
    public readonly bool Equals(FloatColor other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is FloatColor c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(FloatColor x, FloatColor y) => x.Equals(y);
    public static bool operator !=(FloatColor x, FloatColor y) => !x.Equals(y);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
