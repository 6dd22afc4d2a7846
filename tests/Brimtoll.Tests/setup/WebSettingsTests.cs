using System.Collections;
using Engine;

namespace Brimtoll.Tests.Setup;

public sealed class WebSettingsTests
{
    private static SettingsService Settings(string origin, string? hosts = null, string? site = null)
    {
        var text = $"[server]\norigin = {origin}\n[store]\nkey = 0123456789abcdefghijklmnopqrstuv\n";
        if (hosts is not null || site is not null)
            text += $"[web]\nhttp-hosts = {hosts}\nsite = {site}\n";
        return SettingsService.FromText(text, "settings.ini");
    }

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, GameSettings.FileName)))
                return content;
        }
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    [Fact]
    public void The_shipped_settings_allow_loopback_only_and_probe_the_game_servers_own_origin()
    {
        using var log = Log.Capture();
        var settings = GameSetup.LoadSettings(RepositoryContent(), Path.Combine(Path.GetTempPath(), "no-such-user-settings.ini"), new Hashtable());

        Assert.Empty(WebSettings.PlainHttpHosts(settings));
        Assert.Equal("http://127.0.0.1:5311/", WebSettings.SiteOf(settings));
        using var w = new World();
        var client = GameSetup.AttachWebClient(w.Runtime, settings);
        Assert.Same(client, WebClient.Of(w.Runtime));
        Assert.Null(client.Policy.Check("http://192.168.1.20:5311/", out _));
        Assert.Equal((TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30)), (client.Options.FirstByteTimeout, client.Options.Timeout));
    }

    private static SettingsService Deadlines(string? firstByte, string? whole)
    {
        var text = "[server]\norigin = http://127.0.0.1:5311\n[web]\n";
        if (firstByte is not null)
            text += $"first-byte-timeout = {firstByte}\n";
        if (whole is not null)
            text += $"timeout = {whole}\n";
        text += "[store]\nkey = 0123456789abcdefghijklmnopqrstuv\n";
        return SettingsService.FromText(text, "settings.ini");
    }

    [Theory]
    [InlineData("2.5", "45", 2.5, 45)]
    [InlineData("1", "1", 1, 1)]
    [InlineData("600", "600", 600, 600)]
    [InlineData(null, null, 10, 30)]
    [InlineData(null, "60", 10, 60)]
    public void The_deadlines_reach_the_web_client_in_seconds_and_an_older_file_without_them_gets_ten_and_thirty(string? firstByte, string? whole, double headers, double exchange)
    {
        var settings = Deadlines(firstByte, whole);

        GameSetup.Check(settings);

        using var w = new World();
        var options = GameSetup.AttachWebClient(w.Runtime, settings).Options;
        Assert.Equal((TimeSpan.FromSeconds(headers), TimeSpan.FromSeconds(exchange)), (options.FirstByteTimeout, options.Timeout));
    }

    [Theory]
    [InlineData("0", "30", "'web.first-byte-timeout' (settings.ini line 4) must be a number of seconds from 1 to 600")]
    [InlineData("10", "601", "'web.timeout' (settings.ini line 5) must be a number of seconds from 1 to 600")]
    [InlineData("ten", "30", "'web.first-byte-timeout' (settings.ini line 4) must be a number of seconds from 1 to 600")]
    [InlineData("10", "", "'web.timeout' (settings.ini line 5) must be a number of seconds from 1 to 600")]
    [InlineData("-5", "30", "'web.first-byte-timeout' (settings.ini line 4) must be a number of seconds from 1 to 600")]
    [InlineData("10", "Infinity", "'web.timeout' (settings.ini line 5) must be a number of seconds from 1 to 600")]
    [InlineData("40", "30", "'web.first-byte-timeout' (settings.ini line 4) must be no longer than web.timeout")]
    public void A_deadline_out_of_bounds_stops_the_start_up_with_a_clear_error(string firstByte, string whole, string message)
    {
        var e = Assert.Throws<SettingsException>(() => GameSetup.Check(Deadlines(firstByte, whole)));

        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("https://cards.example.net", null, null, "https://cards.example.net/")]
    [InlineData("https://cards.example.net", "", "https://www.brimtoll.example/about", "https://www.brimtoll.example/about")]
    [InlineData("http://cards.lan:5311", "cards.lan, 192.168.1.20", "", "http://cards.lan:5311/")]
    [InlineData("http://[fd00::5]:5311", "[fd00::5]", "", "http://[fd00::5]:5311/")]
    public void The_site_defaults_to_the_servers_origin_and_named_hosts_may_use_plain_http(string origin, string? hosts, string? site, string probed)
    {
        var settings = Settings(origin, hosts, site);

        GameSetup.Check(settings);

        Assert.Equal(probed, WebSettings.SiteOf(settings));
        using var w = new World();
        w.Runtime.Services.Set(settings);
        Assert.Equal(probed, WebSettings.Site);
        Assert.NotNull(GameSetup.AttachWebClient(w.Runtime, settings).Policy.Check(probed, out _));
    }

    [Theory]
    [InlineData("http://cards.lan:5311", "", "", "'server.origin' (settings.ini line 2) must be https, or http to a loopback host or a host named in web.http-hosts")]
    [InlineData("https://cards.example.net", "", "http://www.brimtoll.example/", "'web.site' (settings.ini line 7) must be https, or http to a loopback host or a host named in web.http-hosts")]
    [InlineData("https://cards.example.net", "", "ftp://www.brimtoll.example/", "'web.site' (settings.ini line 7) must be an http or https address")]
    [InlineData("https://cards.example.net", "cards lan/x", "", "'web.http-hosts' (settings.ini line 6) must be host names or addresses")]
    public void A_web_setting_the_client_would_refuse_stops_the_start_up(string origin, string hosts, string site, string message)
    {
        var e = Assert.Throws<SettingsException>(() => GameSetup.Check(Settings(origin, hosts, site)));

        Assert.Contains(message, e.Message);
    }
}
