/*
 * Holds an opaque three-byte colour and converts it to and from "#RRGGBB" text, passing through
 * one integer when parsing.
 */
using System.Globalization;

namespace Warbanner.Engine.Rendering;

/// <summary>An opaque 8-bit colour as written in model files ("#3A6FD8").</summary>
public readonly record struct ColourRgb(byte R, byte G, byte B)
{
    public static bool TryParseHex(string text, out ColourRgb colour)
    {
        colour = default;
        if (text.Length != 7 || text[0] != '#')
        {
            return false;
        }

        if (!int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        // "#3A6FD8" gives 0x3A6FD8; the shifts bring each channel to the low byte and the casts
        // cut off the rest, leaving 58, 111 and 216.
        colour = new ColourRgb((byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static ColourRgb FromHex(string text) =>
        TryParseHex(text, out var colour) ? colour : throw new FormatException($"'{text}' is not a #RRGGBB colour");

    /// <summary>Darkens (factor below 1) or lightens the colour, clamping each channel.</summary>
    public ColourRgb Scaled(float factor) => new(Clamp(R * factor), Clamp(G * factor), Clamp(B * factor));

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";

    /// <summary>
    /// Clamping comes before the cast, so 200 scaled by 1.5 stops at 255 instead of leaving the
    /// byte range.
    /// </summary>
    private static byte Clamp(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
