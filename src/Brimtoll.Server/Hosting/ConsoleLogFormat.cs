using Microsoft.Extensions.Logging.Console;

namespace Brimtoll.Server.Hosting;

/// <summary>
/// The console log's format: Brimtoll:LogFormat "text" (one plain line per message) or "json" (one JSON
/// object per line, for collectors); "auto", the default, keeps a formatter named by the standard
/// Logging:Console:FormatterName, else writes text to a terminal and JSON to a file or a pipe.
/// </summary>
public static class ConsoleLogFormat
{
    public const string Auto = "auto";
    public const string Text = "text";
    public const string Json = "json";

    public static bool IsKnown(string setting) =>
        setting.Length == 0 || setting.Equals(Auto, StringComparison.OrdinalIgnoreCase)
        || setting.Equals(Text, StringComparison.OrdinalIgnoreCase) || setting.Equals(Json, StringComparison.OrdinalIgnoreCase);

    /// <summary>The console formatter's name.</summary>
    public static string FormatterFor(string setting, string? configuredFormatter, bool outputIsTerminal)
    {
        if (setting.Equals(Text, StringComparison.OrdinalIgnoreCase))
            return ConsoleFormatterNames.Simple;
        if (setting.Equals(Json, StringComparison.OrdinalIgnoreCase))
            return ConsoleFormatterNames.Json;
        if (!string.IsNullOrWhiteSpace(configuredFormatter))
            return configuredFormatter;
        return outputIsTerminal ? ConsoleFormatterNames.Simple : ConsoleFormatterNames.Json;
    }
}
