/*
 * Holds a float colour and converts it to and from bytes and hex text. Components are not limited
 * on construction, so arithmetic may leave 0..1; only the byte properties clamp. FromHex goes
 * through FromBytes, so both share the same 255 scale.
 */
using System.Globalization;

namespace TavroParty.Engine;

/// <summary>A colour with components 0..1, not premultiplied.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Alpha is blended separately from the colour channels, so White to Clear at 0.5 gives
    /// half-transparent grey. Fade towards WithAlpha(0) to keep the hue.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included; White leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        // The '#' is optional. Null becomes an empty span and ends in the FormatException below.
        var h = hex.AsSpan().TrimStart('#');
        if (h.Length == 3)
            return FromBytes((byte)(Hex1(h[0]) * 17), (byte)(Hex1(h[1]) * 17), (byte)(Hex1(h[2]) * 17));
        if (h.Length is 6 or 8)
        {
            byte r = byte.Parse(h[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            byte g = byte.Parse(h[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            byte b = byte.Parse(h[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            byte a = h.Length == 8 ? byte.Parse(h[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
            return FromBytes(r, g, b, a);
        }
        throw new FormatException($"Not a colour: '{hex}'.");
    }

    /// <summary>
    /// Callers multiply the digit by 17 to double it: "8" is 8 * 17 = 136, the same as "88".
    /// </summary>
    private static int Hex1(char c) => int.Parse(c.ToString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 128 and an overbright 1.5 gives 255 instead of wrapping
    /// in the cast.
    /// </summary>
    public byte R8 => (byte)Math.Clamp((int)MathF.Round(R * 255f), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)MathF.Round(G * 255f), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)MathF.Round(B * 255f), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)MathF.Round(A * 255f), 0, 255);
}
