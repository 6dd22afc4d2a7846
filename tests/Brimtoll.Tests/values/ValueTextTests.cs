/*
 * Pins how values become text and are read back through ValueText. Floats follow the current
 * culture's separators, so those tests install a CultureScope around the calls, while integers and
 * bools keep one plain form. The parse tests state failure as a null expectation: the method must
 * then return false and leave the type's default in its out argument. The last test joins both
 * directions, since text written under a culture has to be readable under the same one.
 */
namespace Brimtoll.Tests.Values;

public class ValueTextTests
{
    /// <summary>
    /// Seven significant digits are kept, and the exponent form starts once the whole part needs
    /// more: 1234567 stays plain, while 12345678 rounds to 1.234568E+07. On the small side 0.0001
    /// is still plain and 0.00001 becomes 1E-05.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5", "0,5")]
    [InlineData(42f, "42", "42")]
    [InlineData(-3.5f, "-3.5", "-3,5")]
    [InlineData(0.1f, "0.1", "0,1")]
    [InlineData(1234567f, "1234567", "1234567")]
    [InlineData(123456.7f, "123456.7", "123456,7")]
    [InlineData(12345678f, "1.234568E+07", "1,234568E+07")]
    [InlineData(10000000f, "1E+07", "1E+07")]
    [InlineData(99999999999f, "1E+11", "1E+11")]
    [InlineData(0.0001f, "0.0001", "0,0001")]
    [InlineData(0.00001f, "1E-05", "1E-05")]
    [InlineData(0.00001234567f, "1.234567E-05", "1,234567E-05")]
    [InlineData(3.4028235E+38f, "3.402823E+38", "3,402823E+38")]
    [InlineData(1.401298E-45f, "1.401298E-45", "1,401298E-45")]
    [InlineData(0f, "0", "0")]
    [InlineData(float.PositiveInfinity, "Infinity", "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity", "-Infinity")]
    [InlineData(float.NaN, "NaN", "NaN")]
    public void Floats_take_the_general_form_with_seven_digits_and_the_cultures_decimal_separator(float value, string point, string comma)
    {
        using (new CultureScope("en-US"))
            Assert.Equal(point, ValueText.ToText(value));
        using (new CultureScope("de-DE"))
            Assert.Equal(comma, ValueText.ToText(value));
    }

    /// <summary>
    /// -0f equals 0f but keeps its sign bit, which .NET's own float formatting can show as "-0".
    /// </summary>
    [Fact]
    public void Negative_zero_is_written_without_a_sign() => Assert.Equal("0", ValueText.ToText(-0f));

    [Fact]
    public void A_culture_with_another_minus_sign_still_writes_and_reads_the_ascii_one()
    {
        // Swedish culture data can give U+2212 as the minus sign. Text must still use the ASCII
        // hyphen, although the decimal comma does follow the culture.
        using var scope = new CultureScope("sv-SE");
        Assert.Equal("-1,5", ValueText.ToText(-1.5f));
        Assert.Equal("-7", ValueText.ToText(-7));
        Assert.True(ValueText.TryParseFloat("-1,5", out float f));
        Assert.Equal(-1.5f, f);
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    [InlineData(0, "0")]
    [InlineData(-17, "-17")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData("as is ", "as is ")]
    [InlineData(null, "")]
    [InlineData(2.5, "2.5")]
    public void Other_values_have_their_plain_text_forms(object? value, string text)
    {
        using var scope = new CultureScope("de-DE");
        // Under de-DE only the double changes, so its row is written with a point and swapped
        // here; the other rows expect the same text in any culture.
        Assert.Equal(text is "2.5" ? "2,5" : text, ValueText.ToText(value));
    }

    /// <summary>
    /// White space around the word is ignored but not inside it. A trailing NUL must fail, although
    /// .NET's own bool.TryParse skips one.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData(" tRUE\t", true)]
    [InlineData("FALSE\n", false)]
    [InlineData("yes", null)]
    [InlineData("1", null)]
    [InlineData("Tru e", null)]
    [InlineData("True\0", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Bools_read_back_in_any_letter_case(string? text, bool? expected)
    {
        Assert.Equal(expected is not null, ValueText.TryParseBool(text, out bool v));
        Assert.Equal(expected ?? false, v);
    }

    /// <summary>
    /// The two null columns are independent: 2147483648 is one above int.MaxValue, so it reads as a
    /// long but not as an int, and 9223372036854775808 is too large for both. Group separators,
    /// decimals, exponents, a space after the sign and non-ASCII digits are refused.
    /// </summary>
    [Theory]
    [InlineData("12", 12L, 12)]
    [InlineData("  -7 ", -7L, -7)]
    [InlineData("+5", 5L, 5)]
    [InlineData("007", 7L, 7)]
    [InlineData("2147483647", 2147483647L, 2147483647)]
    [InlineData("-2147483648", -2147483648L, -2147483648)]
    [InlineData("2147483648", 2147483648L, null)]
    [InlineData("99999999999", 99999999999L, null)]
    [InlineData("9223372036854775807", long.MaxValue, null)]
    [InlineData("-9223372036854775808", long.MinValue, null)]
    [InlineData("9223372036854775808", null, null)]
    [InlineData("-9223372036854775809", null, null)]
    [InlineData("1.5", null, null)]
    [InlineData("1,000", null, null)]
    [InlineData("1e3", null, null)]
    [InlineData("- 1", null, null)]
    [InlineData("-", null, null)]
    [InlineData("12\0", null, null)]
    [InlineData("١٢", null, null)]
    [InlineData("", null, null)]
    public void Integers_are_a_sign_and_digits_within_range(string text, long? asLong, int? asInt)
    {
        Assert.Equal(asLong is not null, ValueText.TryParseLong(text, out long l));
        // A failed parse must leave 0 in the out argument, not a partial number.
        Assert.Equal(asLong ?? 0, l);
        Assert.Equal(asInt is not null, ValueText.TryParseInt(text, out int i));
        Assert.Equal(asInt ?? 0, i);
    }

    /// <summary>
    /// Group separators are skipped wherever they stand in the whole part, so "1,5" reads as 15 in
    /// en-US and "1.5" as 15 in de-DE. A value beyond float range, such as 1e40, fails instead of
    /// becoming infinity, and the non-finite words fail too.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1.5", 1.5f)]
    [InlineData("en-US", " -2.25e2 ", -225f)]
    [InlineData("en-US", "1,234.5", 1234.5f)]
    [InlineData("en-US", ".5", 0.5f)]
    [InlineData("en-US", "3.", 3f)]
    [InlineData("en-US", "1E-05", 0.00001f)]
    [InlineData("en-US", "12", 12f)]
    [InlineData("en-US", "99999999999", 99999999999f)]
    [InlineData("en-US", "1,5", 15f)]
    [InlineData("de-DE", "1,5", 1.5f)]
    [InlineData("de-DE", "1.234,5", 1234.5f)]
    [InlineData("de-DE", "1,234568E+07", 12345680f)]
    [InlineData("de-DE", "1.5", 15f)]
    [InlineData("en-US", "1e40", null)]
    [InlineData("en-US", "Infinity", null)]
    [InlineData("en-US", "-infinity", null)]
    [InlineData("en-US", "NaN", null)]
    [InlineData("en-US", "∞", null)]
    [InlineData("en-US", "1.5\0", null)]
    [InlineData("en-US", "1.5f", null)]
    [InlineData("en-US", "0x10", null)]
    [InlineData("en-US", "e5", null)]
    [InlineData("en-US", ".", null)]
    [InlineData("en-US", "", null)]
    [InlineData("en-US", "abc", null)]
    [InlineData("de-DE", "1,5,5", null)]
    public void Floats_follow_the_current_cultures_separators(string culture, string text, float? expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected is not null, ValueText.TryParseFloat(text, out float f));
        Assert.Equal(expected ?? 0f, f);
    }

    [Theory]
    [InlineData("Infinity", float.PositiveInfinity)]
    [InlineData("-Infinity", float.NegativeInfinity)]
    [InlineData("NaN", float.NaN)]
    [InlineData("2.5", 2.5f)]
    public void Stored_floats_also_read_back_the_non_finite_forms(string text, float expected)
    {
        using var scope = new CultureScope("en-US");
        Assert.True(ValueText.TryParseStoredFloat(text, out float f));
        // The NaN row works because Assert.Equal treats two NaN values as equal, unlike the ==
        // operator.
        Assert.Equal(expected, f);
        // The non-finite words must match in letter case: "Infinity" is read, "infinity" is not.
        Assert.False(ValueText.TryParseStoredFloat("infinity", out _));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-123.456f)]
    [InlineData(1.234568E+07f)]
    [InlineData(1E-05f)]
    public void A_written_float_reads_back_to_within_its_seven_digits(float value)
    {
        foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
        {
            // The scope ends with each turn of the loop, so every culture is set from the restored
            // one.
            using var scope = new CultureScope(culture);
            Assert.True(ValueText.TryParseFloat(ValueText.ToText(value), out float back));
            // Writing drops digits after the seventh, so the tolerance grows with the value: for
            // -123.456 it is about 0.000123.
            Assert.Equal(value, back, MathF.Abs(value) * 1e-6f);
        }
    }
}
