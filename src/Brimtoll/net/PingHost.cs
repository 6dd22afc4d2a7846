using Engine;

namespace Brimtoll;

/// <summary>
/// The host the address report pings (<c>net.ping-host</c>). Empty, undeclared or without settings: the game
/// server's own host, so a default installation never pings anything but the server it already talks to.
/// </summary>
public static class PingHost
{
    public static string Of(SettingsService? settings)
    {
        if (settings is null)
            return new Uri(Helper.DefaultWebUrl).Host;
        string host = settings.Has(GameSettings.NetPingHost) ? settings.GetString(GameSettings.NetPingHost).Trim() : "";
        if (host.Length == 0)
            return new Uri(ServerEndpoint.Of(settings)).DnsSafeHost;
        if (Uri.CheckHostName(host.TrimStart('[').TrimEnd(']')) == UriHostNameType.Unknown)
            throw settings.Invalid(GameSettings.NetPingHost, "a host name or address, such as 192.168.1.1, or empty for the game server's host");
        return host;
    }
}
