namespace Brimtoll.Server.Storage;

/// <summary>The synchronous modes the SQLite writer may run in; WAL makes both safe against a killed process.</summary>
public static class SqliteSynchronousModes
{
    public const string Normal = "NORMAL";
    public const string Full = "FULL";

    public static bool IsKnown(string mode) =>
        mode.Equals(Normal, StringComparison.OrdinalIgnoreCase) || mode.Equals(Full, StringComparison.OrdinalIgnoreCase);

    /// <summary>The pragma's value, upper case; an unknown mode is refused at start-up (SettingsCheck) and never reaches SQL.</summary>
    public static string Pragma(string mode) => IsKnown(mode) ? mode.ToUpperInvariant() : throw new ArgumentException($"Unknown SQLite synchronous mode {mode}.", nameof(mode));
}
