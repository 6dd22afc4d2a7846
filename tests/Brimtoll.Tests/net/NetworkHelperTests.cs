/*
 * Tests the network helper's conversions between addresses, numbers and text codes, its choice of
 * the device's own addresses and gateway, its test for local hosts and its address report,
 * together with the choice of the host to ping. The helper is static and reads interfaces, names
 * and pings through the IDeviceNetwork service of the current runtime. The constructor therefore
 * puts a fake device there before a test runs, and each test fills in the interfaces and names it
 * needs. Disposing the world ends that runtime.
 */
using System.Net;
using System.Net.NetworkInformation;
using Engine;

namespace Brimtoll.Tests.Net;

public sealed class NetworkHelperTests : IDisposable
{
    private readonly World _w = new();
    private readonly FakeDeviceNetwork _device = new();

    public NetworkHelperTests() => _w.Runtime.Services.Set<IDeviceNetwork>(_device);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("0.0.0.0", 0u, "")]
    [InlineData("1.0.0.0", 1u, "B")]
    [InlineData("58.0.0.0", 58u, "BA")]
    [InlineData("192.168.1.2", 33663168u, "Cy5t1")]
    [InlineData("255.255.255.255", uint.MaxValue, "G65qIP")]
    [InlineData("127.0.0.1", 16777343u, "B2zS6")]
    public void Addresses_have_their_number_and_code_and_come_back_from_both(string ip, uint number, string code)
    {
        var address = IPAddress.Parse(ip);

        Assert.Equal(number, NetworkHelper.ToUInt32(address));
        Assert.Equal(code, NetworkHelper.ToBase95(address));
        Assert.Equal(address, NetworkHelper.ToIpAddress(number));
        Assert.Equal(address, NetworkHelper.ToIpAddress(code));
    }

    [Fact]
    public void The_code_uses_58_digits_without_zero_i_l_or_o_and_counts_strangers_as_minus_one()
    {
        var digits = new HashSet<char>();
        // Adding 58 * 58 makes each code three digits long, "BA" followed by the digit for n.
        // Cutting off the first two leaves exactly one character, which Assert.Single also
        // confirms.
        for (uint n = 0; n < 58; n++)
            digits.Add(Assert.Single(NetworkHelper.ToBase95(NetworkHelper.ToIpAddress(n + 58 * 58))[2..]));
        Assert.Equal(58, digits.Count);
        Assert.DoesNotContain('0', digits);
        Assert.DoesNotContain('i', digits);
        Assert.DoesNotContain('l', digits);
        Assert.DoesNotContain('o', digits);
        // "0" is -1: "B0" is 1 * 58 - 1 = 57.
        Assert.Equal(NetworkHelper.ToIpAddress(57u), NetworkHelper.ToIpAddress("B0"));
        Assert.Equal(IPAddress.Any, NetworkHelper.ToIpAddress(""));
    }

    [Fact]
    public void Every_code_of_a_sweep_of_addresses_converts_back()
    {
        // The counter is a ulong because a uint would wrap round before passing uint.MaxValue and
        // the loop would not end. The step gives 42 addresses, from 0 to 4293920693.
        for (ulong n = 0; n <= uint.MaxValue; n += 104_729_773)
        {
            var ip = NetworkHelper.ToIpAddress((uint)n);
            Assert.Equal(ip, NetworkHelper.ToIpAddress(NetworkHelper.ToBase95(ip)));
        }
    }

    [Fact]
    public void Own_addresses_and_the_gateway_are_the_last_found_of_their_kind()
    {
        _device.Nic("lo", NetworkInterfaceType.Loopback, OperationalStatus.Up, ["127.0.0.1", "::1"])
            .Nic("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up, ["192.168.1.2", "fe80::1"], ["192.168.1.1"])
            .Nic("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Down, ["10.0.0.7"], ["10.0.0.1"]);

        // GetIP takes addresses from interfaces that are down as well, so wlan0 wins as the last
        // IPv4 one. The gateway comes from interfaces that are up, which leaves eth0's.
        Assert.Equal("10.0.0.7", NetworkHelper.GetIP(ADDRESSFAM.IPv4));
        Assert.Equal("fe80::1", NetworkHelper.GetIP(ADDRESSFAM.IPv6));
        Assert.Equal("192.168.1.1", NetworkHelper.NetworkGateway());
    }

    [Fact]
    public void Without_network_there_is_no_address_and_without_ipv6_support_not_even_empty_text()
    {
        _device.SupportsIPv6 = false;

        // Callers have to tell two results apart: empty text when no address of a supported family
        // is found, and null when the device lacks IPv6. A missing gateway is null too.
        Assert.Equal("", NetworkHelper.GetIP(ADDRESSFAM.IPv4));
        Assert.Null(NetworkHelper.GetIP(ADDRESSFAM.IPv6));
        Assert.Null(NetworkHelper.NetworkGateway());
    }

    [Fact]
    public void A_host_is_local_when_it_is_loopback_or_one_of_the_devices_addresses()
    {
        // "box" is the fake device's own host name, and the addresses it resolves to are the ones
        // that count as the device's own. A host that cannot be resolved is not local, and no
        // exception comes out.
        _device.Names["box"] = [IPAddress.Parse("192.168.1.2")];
        _device.Names["localhost"] = [IPAddress.Loopback];

        Assert.True(NetworkHelper.IsLocalIpAddress("127.0.0.1"));
        Assert.True(NetworkHelper.IsLocalIpAddress("localhost"));
        Assert.True(NetworkHelper.IsLocalIpAddress("192.168.1.2"));
        Assert.False(NetworkHelper.IsLocalIpAddress("192.168.1.3"));
        Assert.False(NetworkHelper.IsLocalIpAddress("nowhere.invalid"));
        // The device's own name must resolve too: otherwise nothing counts as local, not even loopback.
        _device.HostName = "unknown-name";
        Assert.False(NetworkHelper.IsLocalIpAddress("127.0.0.1"));
    }

    [Fact]
    public void A_malformed_address_text_is_the_parsers_error()
    {
        Assert.Equal(IPAddress.IPv6Loopback, NetworkHelper.ConvertStringIpToIPAddress("::1"));
        Assert.Throws<FormatException>(() => NetworkHelper.ConvertStringIpToIPAddress("300.1.2"));
    }

    [Fact]
    public void The_report_lists_answered_wired_and_wireless_addresses_pings_the_server_host_and_fills_the_ui_field()
    {
        // The server's origin supplies the host to ping, as there is no ping-host setting here.
        _w.Runtime.Services.Set(SettingsService.FromText("[server]\norigin = http://127.0.0.1:5311\n"));
        _device.Names["box"] = [IPAddress.Parse("192.168.1.2")];
        _device.Nic("lo", NetworkInterfaceType.Loopback, OperationalStatus.Up, ["127.0.0.1"])
            .Nic("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up, ["192.168.1.2", "fe80::1", "203.0.113.9"])
            .Nic("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Up, ["10.0.0.7"])
            .Nic("tun0", NetworkInterfaceType.Tunnel, OperationalStatus.Up, ["10.8.0.2"]);
        int pings = 0;
        _device.PingAnswer = _ => ++pings == 2 ? PingOutcome.Failed : PingOutcome.Success;
        var ui = _w.Add<UIManager>("ui");
        ui.IPAddress = _w.Object("report").AddComponent<TextField>();
        ui.SceneObject.SetActive(true);

        string chosen = NetworkHelper.ReturnPublicIp();

        Assert.Equal("10.0.0.7", chosen);
        // The server's host is pinged each time, once per candidate address. Loopback, tunnel and
        // IPv6 addresses cause no ping.
        Assert.Equal(["127.0.0.1", "127.0.0.1", "127.0.0.1"], _device.Pinged);
        const string report = "10.8.0.2 l? False ; \n192.168.1.2 l? True ; \n10.0.0.7 l? False ; \n";
        Assert.Equal(report, ui.IPAddress.Text);
        Assert.Equal(report, NetworkHelper.LastReport);
    }

    [Fact]
    public void Without_wired_or_wireless_addresses_the_report_has_its_first_line_only_and_the_local_address_stays()
    {
        _device.Names["box"] = [IPAddress.Parse("192.168.1.2")];
        _device.Nic("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up, ["192.168.1.2"]);
        // The failed ping drops eth0's own line, so its address appears once, as the first line,
        // and is also what the call returns. No UIManager exists here, and the report is still
        // kept in LastReport.
        _device.PingAnswer = _ => PingOutcome.Failed;

        Assert.Equal("192.168.1.2", NetworkHelper.ReturnPublicIp());
        Assert.Equal("192.168.1.2 l? True ; \n", NetworkHelper.LastReport);
    }

    [Theory]
    [InlineData("", "", "127.0.0.1")]
    [InlineData("", "ping-host = 127.0.0.1", "127.0.0.1")]
    [InlineData("origin = https://cards.example.org", "", "cards.example.org")]
    [InlineData("origin = http://[::1]:5311", "", "::1")]
    public void The_pinged_host_is_the_setting_else_the_game_servers_own(string server, string net, string expected)
    {
        // Rows without an origin get the loopback one, so the settings text has a server in each
        // case. An IPv6 host comes back without its brackets, as the ::1 row shows.
        var settings = SettingsService.FromText($"[server]\n{(server.Length > 0 ? server : "origin = http://127.0.0.1:5311")}\n[net]\n{net}\n");
        Assert.Equal(expected, PingHost.Of(settings));
        // Without settings the host falls back to loopback.
        Assert.Equal("127.0.0.1", PingHost.Of(null));
    }

    [Fact]
    public void A_ping_host_that_is_no_host_name_is_refused_naming_the_setting()
    {
        // The setting takes a bare host name, so a full address with scheme and slash is refused
        // when the host is looked up, not when the settings are read.
        var settings = SettingsService.FromText("[server]\norigin = http://127.0.0.1:5311\n[net]\nping-host = http://x/\n", "settings.ini");
        var e = Assert.Throws<SettingsException>(() => PingHost.Of(settings));
        Assert.Contains("net.ping-host", e.Message);
    }
}
