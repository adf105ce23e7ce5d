/*
 * Holds a colour as four floats and converts it to and from bytes, vectors and text. Parse wraps
 * TryParse, which sends text starting with '#' to TryParseHex and reads anything else as
 * comma-separated numbers. Both Try methods leave White in the out value when they fail, so
 * callers must check the result. Constructors and operators do not clamp, so channels may lie
 * outside 0 to 1.
 */
using System.Globalization;
using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>A colour with red, green, blue and alpha channels on a 0 to 1 scale.</summary>
public struct Colour : IEquatable<Colour>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Colour(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Colour White => new(1f, 1f, 1f, 1f);

    public static Colour Black => new(0f, 0f, 0f, 1f);

    public static Colour Clear => new(0f, 0f, 0f, 0f);

    /// <summary>The grey of a control that cannot be used (70/255 on every channel).</summary>
    public static Colour Unusable => FromBytes(70, 70, 70);

    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Colour WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Colour Lerp(Colour from, Colour to, float t)
    {
        // Holding t to 0 to 1 keeps the result between the two colours, even for an overshooting
        // t.
        t = MathUtil.Clamp01(t);
        return new Colour(
            MathUtil.Lerp(from.r, to.r, t),
            MathUtil.Lerp(from.g, to.g, t),
            MathUtil.Lerp(from.b, to.b, t),
            MathUtil.Lerp(from.a, to.a, t));
    }

    public static Colour operator *(Colour x, Colour y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static bool operator ==(Colour x, Colour y) => x.Equals(y);

    public static bool operator !=(Colour x, Colour y) => !x.Equals(y);

    public static implicit operator Vector4(Colour c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Colour(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public Vector4 ToVector4() => this;

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or four numbers "r, g, b, a" (alpha optional).</summary>
    public static bool TryParse(string? text, out Colour colour)
    {
        colour = White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        // The blank check above guarantees at least one character after trimming, so s[0] exists.
        var s = text.Trim();
        if (s[0] == '#')
        {
            return TryParseHex(s.AsSpan(1), out colour);
        }

        var parts = s.Split(',');
        if (parts.Length is not (3 or 4))
        {
            return false;
        }

        Span<float> values = stackalloc float[4];
        // Alpha is preset to opaque because the loop fills only as many slots as there are parts:
        // "1, 0.5, 0" leaves it at 1.
        values[3] = 1f;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                return false;
            }
        }

        colour = new Colour(values[0], values[1], values[2], values[3]);
        return true;
    }

    public static Colour Parse(string text) =>
        TryParse(text, out var colour) ? colour : throw new FormatException($"'{text}' is not a colour (#RRGGBB, #RRGGBBAA or r, g, b, a)");

    /// <summary>Six or eight hexadecimal digits, without the leading '#'.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Colour colour)
    {
        colour = White;
        if (hex.Length is not (6 or 8))
        {
            return false;
        }

        Span<byte> bytes = stackalloc byte[4];
        // Six digits fill only three bytes and keep this opaque alpha: "FF8000" gives 255, 128, 0,
        // 255.
        bytes[3] = 255;
        for (var i = 0; i < hex.Length / 2; i++)
        {
            if (!byte.TryParse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out bytes[i]))
            {
                return false;
            }
        }

        colour = FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    /// <summary>
    /// Compares channels exactly, with no tolerance, so colours that print alike can still differ.
    /// </summary>
    public readonly bool Equals(Colour other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Colour other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// Rounds to three decimals (70/255 prints as 0.275) and adds parentheses, which TryParse
    /// rejects, so the text is for reading rather than storing.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
