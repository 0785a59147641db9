/*
 * Stores a colour as four floats, with blending, arithmetic and conversion to and from bytes and
 * hex text. The operators and the unclamped blend don't limit their results, so components can
 * leave [0, 1] until ToHex clamps them. FromHex relies on TryParseHex, which packs the digits into
 * one integer and unpacks it through FromBytes.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with components in [0, 1].</summary>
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

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also makes it half transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // A failed parse leaves all four components 0, alpha included.
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        // Checked before parsing, since the number parser would also accept other lengths, such as
        // "FFF".
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends opaque alpha so both forms unpack alike: FF8000 becomes FF8000FF.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a colour in #RRGGBB or #RRGGBBAA form.");

    public string ToHex(bool withAlpha = false)
    {
        // Clamping keeps each component to two digits; 0.5 gives 127.5, rounded to 128, written
        // "80".
        static int Q(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return withAlpha ? $"{Q(R):X2}{Q(G):X2}{Q(B):X2}{Q(A):X2}" : $"{Q(R):X2}{Q(G):X2}{Q(B):X2}";
    }
}
