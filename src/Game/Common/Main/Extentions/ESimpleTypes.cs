using System.Globalization;

namespace Roadforge.Common;

/// <summary>Number texts: the k/m/b short forms used by money, damage and score texts.</summary>
public static class ESimpleTypes
{
    const string DEFAULT_FORMAT = "0.##";

    public static string FormatIntToString(int number) => ConvertNumberTo1k1m1b(number, DEFAULT_FORMAT);

    public static string FormatIntToString(int number, string format) => ConvertNumberTo1k1m1b(number, format);

    public static string FormatIntToStringUpper(int number) => ConvertNumberTo1K1M1B(number, DEFAULT_FORMAT);

    public static string FormatIntToStringUpper(int number, string format) => ConvertNumberTo1K1M1B(number, format);

    public static string ConvertNumberTo1k1m1b(int number, string format) => ShortForm(number, format, "k", "m", "b");

    public static string ConvertNumberTo1K1M1B(int number, string format) => ShortForm(number, format, "K", "M", "B");

    // Two decimals by truncation, so a value just under a step never shows as the next one.
    // The value goes through a 32-bit float first, which is why 999999999 reads 1000m.
    static string ShortForm(int number, string format, string thousands, string millions, string billions)
    {
        var c = CultureInfo.InvariantCulture;
        float v = number;
        if (number > 999999999) return (MathF.Floor(v / 1e7f) / 100f).ToString(format, c) + billions;
        if (number > 999999) return (MathF.Floor(v / 1e4f) / 100f).ToString(format, c) + millions;
        if (number < 1000) return number.ToString(c);
        return (MathF.Floor(v / 10f) / 100f).ToString(format, c) + thousands;
    }

    /// <summary>A decimal comma or point, any number style, invariant culture; 0 when the text is no number.</summary>
    public static float ParseToFloat(string? input)
    {
        if (input is null) return 0f;
        return float.TryParse(input.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0f;
    }
}
