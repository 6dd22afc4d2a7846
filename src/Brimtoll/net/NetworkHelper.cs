using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;

namespace Brimtoll;

/// <summary>
/// IPv4 addresses as 32-bit numbers (the first byte least significant) and as short codes of base-58 digits,
/// the device's own addresses and gateway, the locality test and the address report shown in
/// <see cref="UIManager.IPAddress"/>. The device is read through the runtime's <see cref="IDeviceNetwork"/>
/// (the system's when none is attached). The report and the locality test block the calling thread for name
/// resolution and pings, so only a screen that asks for the report runs it.
/// </summary>
public static class NetworkHelper
{
    private const string PrintableChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ123456789abcdefghjkmnpqrstuvwxyz";

    private const int Length = 58;

    // The report of a call outside every runtime; within one, each runtime keeps its own.
    private static string outsideReport = "";

    /// <summary>How long the report waits for each ping's answer.</summary>
    public static readonly TimeSpan PingTimeout = TimeSpan.FromSeconds(1);

    /// <summary>The report <see cref="ReturnPublicIp"/> built last.</summary>
    public static string LastReport => GameContext.CurrentOrNull?.AddressReport ?? outsideReport;

    private static IDeviceNetwork Device =>
        Runtime.HasCurrent && Runtime.Current.Services.Get<IDeviceNetwork>() is { } device ? device : SystemDeviceNetwork.Instance;

    public static uint ToUInt32(IPAddress ip)
    {
        var bytes = ip.GetAddressBytes();
        if (bytes.Length != 4)
            throw new ArgumentException("Only IPv4 addresses have a 32-bit number.", nameof(ip));
        return bytes[0] | (uint)bytes[1] << 8 | (uint)bytes[2] << 16 | (uint)bytes[3] << 24;
    }

    public static IPAddress ToIpAddress(uint source) =>
        new([(byte)source, (byte)(source >> 8), (byte)(source >> 16), (byte)(source >> 24)]);

    /// <summary>The address's code: its number in base 58, most significant digit first; 0.0.0.0 is empty text.</summary>
    public static string ToBase95(IPAddress ip)
    {
        uint n = ToUInt32(ip);
        Span<char> digits = stackalloc char[6];
        int at = digits.Length;
        while (n > 0)
        {
            digits[--at] = PrintableChars[(int)(n % Length)];
            n /= Length;
        }
        return new string(digits[at..]);
    }

    /// <summary>
    /// The address of a code. A character that is not a digit counts as -1; the sum wraps at 2^32, so a code longer
    /// than six characters means nothing in particular.
    /// </summary>
    public static IPAddress ToIpAddress(string s)
    {
        uint sum = 0, place = 1;
        for (int k = s.Length - 1; k >= 0; k--)
        {
            sum = unchecked(sum + (uint)PrintableChars.IndexOf(s[k]) * place);
            place = unchecked(place * Length);
        }
        return ToIpAddress(sum);
    }

    /// <summary>The last own address of the family over every interface; none for IPv6 without IPv6 support, empty text when there is none.</summary>
    public static string? GetIP(ADDRESSFAM Addfam)
    {
        var device = Device;
        if (Addfam == ADDRESSFAM.IPv6 && !device.SupportsIPv6)
            return null;
        var family = Addfam == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        string result = "";
        foreach (var nic in device.Interfaces())
        {
            foreach (var address in nic.UnicastAddresses)
            {
                if (address.AddressFamily == family)
                    result = address.ToString();
            }
        }
        return result;
    }

    /// <summary>The address of its usual text form; a malformed text throws the parser's <see cref="FormatException"/>.</summary>
    public static IPAddress ConvertStringIpToIPAddress(string IpAddress) => System.Net.IPAddress.Parse(IpAddress);

    /// <summary>The last gateway address of the interfaces that are up, or none.</summary>
    public static string? NetworkGateway()
    {
        string? result = null;
        foreach (var nic in Device.Interfaces())
        {
            if (nic.Status != OperationalStatus.Up)
                continue;
            foreach (var gateway in nic.GatewayAddresses)
                result = gateway.ToString();
        }
        return result;
    }

    /// <summary>Whether the host is a loopback address or one of this device's own; false when either name does not resolve.</summary>
    public static bool IsLocalIpAddress(string host)
    {
        var device = Device;
        try
        {
            var hostAddresses = device.Resolve(host);
            var own = device.Resolve(device.HostName);
            foreach (var address in hostAddresses)
            {
                if (System.Net.IPAddress.IsLoopback(address) || own.Contains(address))
                    return true;
            }
            return false;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// An own IPv4 address, preferring the last wired or wireless one that is not local to the device, and the
    /// report of every such address whose ping to the configured host was answered, written into
    /// <see cref="UIManager.IPAddress"/>. Blocks for name resolution and one ping per address.
    /// </summary>
    public static string ReturnPublicIp()
    {
        var device = Device;
        string result = GetIP(ADDRESSFAM.IPv4) ?? "";
        var report = new System.Text.StringBuilder();
        report.Append(result).Append(" l? ").Append(IsLocalIpAddress(result) ? "True" : "False").Append(" ; \n");
        string pinged = PingHost.Of(Runtime.HasCurrent ? Runtime.Current.Services.Get<SettingsService>() : null);
        foreach (var nic in device.Interfaces())
        {
            if (nic.Type is not (NetworkInterfaceType.Ethernet or NetworkInterfaceType.Wireless80211))
                continue;
            foreach (var address in nic.UnicastAddresses)
            {
                if (address.AddressFamily != AddressFamily.InterNetwork)
                    continue;
                string text = address.ToString();
                if (device.Ping(pinged, PingTimeout) == PingOutcome.Success)
                    report.Append(text).Append(" l? ").Append(IsLocalIpAddress(text) ? "True" : "False").Append(" ; \n");
                if (!IsLocalIpAddress(text))
                    result = text;
            }
        }
        string addresses = report.ToString();
        if (GameContext.CurrentOrNull is { } context)
            context.AddressReport = addresses;
        else
            outsideReport = addresses;
        if (UIManager.myInstance is { } ui && ui.IsPresent() && ui.IPAddress is { } field && field.IsPresent())
            field.Text = addresses;
        return result;
    }
}
