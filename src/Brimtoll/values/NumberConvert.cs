namespace Brimtoll;

/// <summary>Float to integer conversions that keep the integer part, saturate at the limits and turn not-a-number into 0.</summary>
public static class NumberConvert
{
    public static int TruncateToInt(float value)
    {
        if (float.IsNaN(value))
            return 0;
        // 2^31 is exactly representable; anything at or beyond it saturates.
        if (value >= 2147483648f)
            return int.MaxValue;
        if (value <= -2147483648f)
            return int.MinValue;
        return (int)value;
    }

    public static long TruncateToLong(float value)
    {
        if (float.IsNaN(value))
            return 0;
        if (value >= 9223372036854775808f)
            return long.MaxValue;
        if (value <= -9223372036854775808f)
            return long.MinValue;
        return (long)value;
    }
}
