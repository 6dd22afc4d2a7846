using System.Globalization;

namespace Brimtoll;

/// <summary>
/// The text forms of values and the rules for reading them back. Every value-to-text and text-to-value
/// conversion of the game goes through here, so bindings, the preference store and the actions agree.
/// <list type="bullet">
/// <item>bool: "True" / "False"; read back in any letter case.</item>
/// <item>integers: plain decimal digits, "-" before a negative value; read back as an optional sign and digits
/// within the type's range, nothing else.</item>
/// <item>float: general format with at most 7 significant digits, exponent form ("1E-05", "1.234568E+07") for a
/// decimal exponent of -5 or less or 7 or more; the decimal separator (and, when reading, the group separator)
/// is the current culture's. Signs are always "-" and "+".</item>
/// </list>
/// Reading is strict: the whole text must match, with white space allowed around it.
/// </summary>
public static class ValueText
{
    public const string True = "True";
    public const string False = "False";

    private const NumberStyles FloatStyles =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands | NumberStyles.AllowExponent;

    // One reference, replaced whole, so a reader (on any thread, each with its own culture) never pairs a culture with
    // another culture's derived format.
    private static Formats? _format;

    private sealed record Formats(NumberFormatInfo Source, NumberFormatInfo Derived);

    // ---- text forms ----

    public static string ToText(bool value) => value ? True : False;

    public static string ToText(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToText(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The general float form. A negative zero is written "0" (a zero is not negative to a player); the
    /// non-finite values are "Infinity", "-Infinity" and "NaN", which <see cref="TryParseStoredFloat"/> reads back.
    /// </summary>
    public static string ToText(float value) => value == 0f ? "0" : value.ToString("G7", Format());

    /// <summary>A double is shown in the same general form, rounded to 7 significant digits.</summary>
    public static string ToText(double value) => value == 0d ? "0" : value.ToString("G7", Format());

    /// <summary>The text form of a dynamically typed value: a text is used unchanged, none is empty text.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => ToText(b),
        int i => ToText(i),
        long l => ToText(l),
        float f => ToText(f),
        double d => ToText(d),
        short or sbyte or byte or ushort or uint or ulong => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        decimal m => ToText((double)m),
        _ => value.ToString() ?? "",
    };

    // ---- strict parsing ----

    public static bool TryParseBool(string? text, out bool value)
    {
        var t = Trim(text);
        if (t.Equals(True, StringComparison.OrdinalIgnoreCase))
        {
            value = true;
            return true;
        }
        value = false;
        return t.Equals(False, StringComparison.OrdinalIgnoreCase);
    }

    public static bool TryParseInt(string? text, out int value)
    {
        if (TryParseLong(text, out long l) && l >= int.MinValue && l <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        value = 0;
        return false;
    }

    public static bool TryParseLong(string? text, out long value)
    {
        value = 0;
        var t = Trim(text);
        int i = 0;
        bool negative = false;
        if (t.Length > 0 && (t[0] == '-' || t[0] == '+'))
        {
            negative = t[0] == '-';
            i = 1;
        }
        if (i == t.Length)
            return false;
        // Accumulate as a negative number so that long.MinValue fits.
        long acc = 0;
        for (; i < t.Length; i++)
        {
            int d = t[i] - '0';
            if ((uint)d > 9)
                return false;
            if (acc < (long.MinValue + d) / 10)
                return false;
            acc = acc * 10 - d;
        }
        if (!negative)
        {
            if (acc == long.MinValue)
                return false;
            acc = -acc;
        }
        value = acc;
        return true;
    }

    /// <summary>
    /// An optional sign, digits with an optional decimal separator and optional group separators, an optional
    /// exponent. A text naming a value beyond the float range, or a non-finite symbol, does not parse.
    /// </summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        var t = Trim(text);
        var format = Format();
        if (!StartsLikeANumber(t, format) || t.Contains('\0')
            || !float.TryParse(t, FloatStyles, format, out value) || !float.IsFinite(value))
        {
            value = 0f;
            return false;
        }
        return true;
    }

    /// <summary>
    /// <see cref="TryParseFloat"/>, and also the exact non-finite forms that <see cref="ToText(float)"/> writes,
    /// so that a stored infinity or not-a-number reads back as itself.
    /// </summary>
    public static bool TryParseStoredFloat(string? text, out float value)
    {
        switch (Trim(text))
        {
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            case "NaN": value = float.NaN; return true;
        }
        return TryParseFloat(text, out value);
    }

    // ---- "try to parse": 0 or false on failure ----

    public static bool BoolOrFalse(string? text) => TryParseBool(text, out bool v) && v;

    public static int IntOrZero(string? text) => TryParseInt(text, out int v) ? v : 0;

    public static long LongOrZero(string? text) => TryParseLong(text, out long v) ? v : 0;

    public static float FloatOrZero(string? text) => TryParseFloat(text, out float v) ? v : 0f;

    // ---- helpers ----

    private static ReadOnlySpan<char> Trim(string? text) => text is null ? default : text.AsSpan().Trim();

    // Rules out the culture's infinity and not-a-number symbols, which the float parser would otherwise accept.
    private static bool StartsLikeANumber(ReadOnlySpan<char> t, NumberFormatInfo format)
    {
        int i = t.Length > 0 && (t[0] == '-' || t[0] == '+') ? 1 : 0;
        if (i >= t.Length)
            return false;
        return char.IsAsciiDigit(t[i]) || t[i..].StartsWith(format.NumberDecimalSeparator, StringComparison.Ordinal);
    }

    /// <summary>Invariant number format with the current culture's decimal and group separators.</summary>
    private static NumberFormatInfo Format()
    {
        var source = CultureInfo.CurrentCulture.NumberFormat;
        if (_format is { Source: var cachedSource, Derived: var cached } && ReferenceEquals(source, cachedSource)
            && cached.NumberDecimalSeparator == source.NumberDecimalSeparator
            && cached.NumberGroupSeparator == source.NumberGroupSeparator)
            return cached;
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberDecimalSeparator = source.NumberDecimalSeparator;
        format.NumberGroupSeparator = source.NumberGroupSeparator;
        format = NumberFormatInfo.ReadOnly(format);
        _format = new Formats(source, format);
        return format;
    }
}
