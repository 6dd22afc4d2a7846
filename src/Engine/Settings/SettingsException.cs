namespace Engine;

/// <summary>
/// A settings file that does not parse, a setting that is unknown, missing or of the wrong form. Messages name
/// the file and line (or the environment variable) and what is wrong, never the value, which may be secret.
/// </summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message) : base(message) { }
}
