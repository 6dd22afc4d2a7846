using Engine;

namespace Brimtoll;

/// <summary>
/// The web client's deployment settings: the hosts allowed over plain http (<c>web.http-hosts</c>) and the maker's
/// web site (<c>web.site</c>). A settings file that does not declare them (an older deployment's) gets the defaults:
/// loopback only, and the game server's own origin as the site.
/// </summary>
public static class WebSettings
{
    /// <summary>The site probed where the runtime has no settings (tests, tools): the reference server's origin.</summary>
    public const string DefaultSite = "http://127.0.0.1:5311/";

    /// <summary>The maker's web site of the current runtime's settings, or <see cref="DefaultSite"/>.</summary>
    public static string Site =>
        Runtime.HasCurrent && Runtime.Current.Services.Get<SettingsService>() is { } settings ? SiteOf(settings) : DefaultSite;

    public static IReadOnlyList<string> PlainHttpHosts(SettingsService settings)
    {
        if (!settings.Has(GameSettings.WebHttpHosts))
            return [];
        var hosts = settings.GetString(GameSettings.WebHttpHosts).Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var host in hosts)
        {
            if (Uri.CheckHostName(host.TrimStart('[').TrimEnd(']')) == UriHostNameType.Unknown)
                throw settings.Invalid(GameSettings.WebHttpHosts, "host names or addresses separated by commas or spaces, such as cards.lan, 192.168.1.20");
        }
        return hosts;
    }

    /// <summary>The configured site, or the game server's origin followed by "/".</summary>
    public static string SiteOf(SettingsService settings)
    {
        string site = settings.Has(GameSettings.WebSite) ? settings.GetString(GameSettings.WebSite) : "";
        if (site.Length == 0)
            return new Uri(ServerEndpoint.Of(settings)).GetLeftPart(UriPartial.Authority) + "/";
        if (!Uri.TryCreate(site, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw settings.Invalid(GameSettings.WebSite, "an http or https address, such as https://brimtoll.example, or empty");
        return site;
    }

    public static WebClientOptions OptionsOf(SettingsService settings) => new() { PlainHttpHosts = PlainHttpHosts(settings) };

    /// <summary>Fails, as at start-up, when a web setting has the wrong form or names an address the client would refuse.</summary>
    public static void Check(SettingsService settings)
    {
        var policy = new WebAddressPolicy(PlainHttpHosts(settings));
        if (policy.Check(ServerEndpoint.Of(settings), out _) is null)
            throw settings.Invalid(GameSettings.ServerOrigin, $"https, or http to a loopback host or a host named in {GameSettings.WebHttpHosts}");
        string site = SiteOf(settings);
        if (policy.Check(site, out _) is null)
            throw settings.Invalid(settings.Has(GameSettings.WebSite) && settings.GetString(GameSettings.WebSite).Length > 0 ? GameSettings.WebSite : GameSettings.ServerOrigin,
                $"https, or http to a loopback host or a host named in {GameSettings.WebHttpHosts}");
    }
}
