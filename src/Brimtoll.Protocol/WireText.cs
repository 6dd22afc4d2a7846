namespace Brimtoll.Protocol;

/// <summary>
/// The answer format has no escaping: pieces are split at <see cref="WireFormat.Separator"/> and a value ends at
/// its first '='. These checks decide which texts can travel unchanged.
/// </summary>
public static class WireText
{
    /// <summary>
    /// A value must not hold "=" or the separator, and must not end in a prefix of the separator that the
    /// following separator completes ("__AND" + "__AND__" would be split one piece too early).
    /// </summary>
    public static bool IsSafeValue(string value) => Problem(value) is null;

    /// <summary>Why a value cannot be sent, or null when it can.</summary>
    public static string? Problem(string value)
    {
        if (value.Contains(WireFormat.KeyValueSeparator))
            return "contains \"=\"";
        if (value.Contains(WireFormat.Separator, StringComparison.Ordinal))
            return "contains \"__AND__\"";
        if (value.EndsWith("__AND", StringComparison.Ordinal) || value.EndsWith("__AND_", StringComparison.Ordinal))
            return "ends in a part of \"__AND__\"";
        return null;
    }
}
