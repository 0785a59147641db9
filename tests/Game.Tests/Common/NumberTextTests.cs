/*
 * Pins down how ESimpleTypes shortens integers to text and reads floats from text. Integers from
 * 1000 up are divided down to thousands, millions or billions, cut to two decimals and given a
 * suffix; smaller and negative ones are printed whole. Parsing takes a comma or a point as the
 * decimal mark and falls back to 0.
 */
using System.Globalization;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1500, "1.5k")]
    [InlineData(1999, "1.99k")]      // cut, not rounded
    [InlineData(999999, "999.99k")]
    [InlineData(1000000, "1m")]
    [InlineData(1234567, "1.23m")]
    [InlineData(999999999, "1000m")] // the float conversion rounds it up
    [InlineData(1000000000, "1b")]
    [InlineData(int.MaxValue, "2.14b")]
    [InlineData(-5000, "-5000")]     // negatives stay plain
    [InlineData(int.MinValue, "-2147483648")]
    public void Short_forms_keep_two_decimals_by_truncation(int number, string expected) =>
        Assert.Equal(expected, ESimpleTypes.FormatIntToString(number));

    /// <summary>
    /// The cut comes before the format is applied: 1.999 formatted with 0.## would round to 2, yet
    /// 1.99K is expected. The format 0.00 keeps the trailing zero of 1.50K.
    /// </summary>
    [Theory]
    [InlineData(2500000, "0.##", "2.5M")]
    [InlineData(1999, "0.##", "1.99K")]
    [InlineData(1500, "0.00", "1.50K")]
    [InlineData(2000000000, "0.##", "2B")]
    public void Upper_case_forms_differ_only_in_the_suffix(int number, string format, string expected) =>
        Assert.Equal(expected, ESimpleTypes.FormatIntToStringUpper(number, format));

    [Fact]
    public void Decimals_use_a_point_whatever_the_machine_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, so a clone takes the comma.
            var commaLocale = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            commaLocale.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = commaLocale;
            Assert.Equal("1.5k", ESimpleTypes.FormatIntToString(1500));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void ParseToFloat_accepts_a_decimal_comma_and_gives_0_for_no_number(string? text, float expected) =>
        Assert.Equal(expected, ESimpleTypes.ParseToFloat(text));
}
