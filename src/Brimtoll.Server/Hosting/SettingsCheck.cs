using Brimtoll.Protocol;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Hosting;

/// <summary>
/// Settings that end up in answers are checked before anything starts: an address with a
/// query cannot travel (its '=' would end the value early), and without this check every
/// "getServerUrl" or "getDeck" would fail while the server looked healthy.
/// </summary>
public static class SettingsCheck
{
    public static IReadOnlyList<string> Problems(ServerSettings settings)
    {
        var problems = new List<string>();
        Address(problems, nameof(ServerSettings.ServerUrl), settings.ServerUrl, "the endpoint \"getServerUrl\" names");
        Address(problems, nameof(ServerSettings.PublicUrl), settings.PublicUrl, "the base of the endpoint and of image addresses");
        if (!ConsoleLogFormat.IsKnown(settings.LogFormat))
            problems.Add($"{ServerSettings.Section}:{nameof(ServerSettings.LogFormat)} \"{settings.LogFormat}\" is not one of auto, text, json");
        if (!SqliteSynchronousModes.IsKnown(settings.SqliteSynchronous))
            problems.Add($"{ServerSettings.Section}:{nameof(ServerSettings.SqliteSynchronous)} \"{settings.SqliteSynchronous}\" is not one of NORMAL, FULL");
        return problems;
    }

    public static void ThrowIfInvalid(ServerSettings settings)
    {
        if (Problems(settings) is { Count: > 0 } problems)
            throw new SettingsException(problems);
    }

    private static void Address(List<string> problems, string name, string value, string role)
    {
        if (value.Length == 0)
            return;
        var problem =
            !Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0
                ? "is not an absolute http or https address"
                : value.Contains('?') || value.Contains('#')
                    ? "carries a query or a fragment"
                    : WireText.Problem(value);
        if (problem is not null)
            problems.Add($"{ServerSettings.Section}:{name} \"{value}\" {problem}; it must be {role}, an absolute http or https address without a query, that an answer can carry");
    }
}
