using Engine;

namespace Brimtoll;

/// <summary>
/// The web client's deployment settings: the hosts allowed over plain http (<c>web.http-hosts</c>), the maker's
/// web site (<c>web.site</c>) and the request deadlines (<c>web.first-byte-timeout</c>, <c>web.timeout</c>). A
/// settings file that does not declare them (an older deployment's) gets the defaults: loopback only, the game
/// server's own origin as the site, 10 and 30 seconds.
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

    /// <summary>The range of both deadlines, in seconds: under a second fails ordinary answers, over ten minutes is no deadline a player waits out.</summary>
    public const double MinSeconds = 1, MaxSeconds = 600;

    /// <summary>The deadlines for the answer's headers and for the whole exchange; out of range, or the first longer than the second, is a <see cref="SettingsException"/>.</summary>
    public static (TimeSpan FirstByte, TimeSpan Whole) Deadlines(SettingsService settings)
    {
        var defaults = new WebClientOptions();
        var firstByte = Seconds(settings, GameSettings.WebFirstByteTimeout) ?? defaults.FirstByteTimeout;
        var whole = Seconds(settings, GameSettings.WebTimeout) ?? defaults.Timeout;
        if (firstByte > whole)
            throw settings.Invalid(settings.Has(GameSettings.WebFirstByteTimeout) ? GameSettings.WebFirstByteTimeout : GameSettings.WebTimeout,
                $"no longer than {GameSettings.WebTimeout}, the whole exchange's deadline, which includes it");
        return (firstByte, whole);
    }

    private static TimeSpan? Seconds(SettingsService settings, string key)
    {
        if (!settings.Has(key))
            return null;
        if (!double.TryParse(settings.GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            || !(seconds >= MinSeconds && seconds <= MaxSeconds))
            throw settings.Invalid(key, $"a number of seconds from {MinSeconds} to {MaxSeconds}, such as 10 or 2.5");
        return TimeSpan.FromSeconds(seconds);
    }

    public static WebClientOptions OptionsOf(SettingsService settings)
    {
        var (firstByte, whole) = Deadlines(settings);
        return new() { PlainHttpHosts = PlainHttpHosts(settings), FirstByteTimeout = firstByte, Timeout = whole };
    }

    /// <summary>Fails, as at start-up, when a web setting has the wrong form or names an address the client would refuse.</summary>
    public static void Check(SettingsService settings)
    {
        Deadlines(settings);
        var policy = new WebAddressPolicy(PlainHttpHosts(settings));
        if (policy.Check(ServerEndpoint.Of(settings), out _) is null)
            throw settings.Invalid(GameSettings.ServerOrigin, $"https, or http to a loopback host or a host named in {GameSettings.WebHttpHosts}");
        string site = SiteOf(settings);
        if (policy.Check(site, out _) is null)
            throw settings.Invalid(settings.Has(GameSettings.WebSite) && settings.GetString(GameSettings.WebSite).Length > 0 ? GameSettings.WebSite : GameSettings.ServerOrigin,
                $"https, or http to a loopback host or a host named in {GameSettings.WebHttpHosts}");
    }
}
