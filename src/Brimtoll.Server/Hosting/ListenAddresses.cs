using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;

namespace Brimtoll.Server.Hosting;

/// <summary>Where the addresses to listen on come from, and the addresses when a setting names them.</summary>
public sealed record ListenChoice(IReadOnlyList<string> Urls, string Source);

/// <summary>
/// The listen addresses, first found wins: the server's own Brimtoll:Urls; ASP.NET Core's "urls"
/// (--urls, ASPNETCORE_URLS, DOTNET_URLS); its HTTP_PORTS and HTTPS_PORTS (every interface); Kestrel's
/// own Kestrel:Endpoints; else http://127.0.0.1:5311. Only the first and the last are set here: for the
/// others ASP.NET Core binds as it always does, and Kestrel:Endpoints wins over every other way, as there.
/// </summary>
public static class ListenAddresses
{
    public const string Default = "http://127.0.0.1:5311";
    public const string OwnKey = ServerSettings.Section + ":" + nameof(ServerSettings.Urls);

    public static ListenChoice Choose(IConfiguration configuration)
    {
        if (Split(configuration[OwnKey]) is { Length: > 0 } own)
            return new ListenChoice(own, OwnKey);
        if (Split(configuration[WebHostDefaults.ServerUrlsKey]) is { Length: > 0 } urls)
            return new ListenChoice(urls, WebHostDefaults.ServerUrlsKey);
        if (!string.IsNullOrWhiteSpace(configuration["HTTP_PORTS"]) || !string.IsNullOrWhiteSpace(configuration["HTTPS_PORTS"]))
            return new ListenChoice([], "HTTP_PORTS");
        if (configuration.GetSection("Kestrel:Endpoints").GetChildren().Any())
            return new ListenChoice([], "Kestrel:Endpoints");
        return new ListenChoice([Default], "default");
    }

    private static string[] Split(string? urls) =>
        (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
