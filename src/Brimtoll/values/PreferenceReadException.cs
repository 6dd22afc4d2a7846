namespace Brimtoll;

/// <summary>
/// A read of a preference entry whose stored value does not decipher, or whose text is not of the type asked
/// for. The message names the logical entry and what is wrong, never the stored text.
/// </summary>
public sealed class PreferenceReadException : Exception
{
    public PreferenceReadException(string entry, string problem)
        : base($"The preference entry \"{entry}\" cannot be read: {problem}.") => Entry = entry;

    /// <summary>The logical name of the entry.</summary>
    public string Entry { get; }
}
