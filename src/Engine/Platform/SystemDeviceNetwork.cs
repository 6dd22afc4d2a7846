/*
 * Answers each query by asking .NET's network classes again, with nothing kept between calls, so
 * one shared instance is enough. Failures are handled per method: listing skips an interface it
 * cannot read, a ping turns the expected exceptions into an outcome, and name resolution lets them
 * reach the caller.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>The device's own network information, read from the operating system on every call.</summary>
public sealed class SystemDeviceNetwork : IDeviceNetwork
{
    public static readonly SystemDeviceNetwork Instance = new();

    public IReadOnlyList<NetworkInterfaceInfo> Interfaces()
    {
        var found = new List<NetworkInterfaceInfo>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            IPInterfaceProperties properties;
            try
            {
                properties = nic.GetIPProperties();
            }
            catch (NetworkInformationException)
            {
                // Only this interface is left out; the others still appear, in the system's order.
                continue;
            }
            // The arrays fix the addresses now; a lazy query would run again at each enumeration.
            found.Add(new NetworkInterfaceInfo(nic.Name, nic.OperationalStatus, nic.NetworkInterfaceType,
                properties.UnicastAddresses.Select(u => u.Address).ToArray(),
                properties.GatewayAddresses.Select(g => g.Address).ToArray()));
        }
        return found;
    }

    public bool SupportsIPv6 => Socket.OSSupportsIPv6;

    public string HostName => Dns.GetHostName();

    public IPAddress[] Resolve(string host) => Dns.GetHostAddresses(host);

    public PingOutcome Ping(string host, TimeSpan timeout)
    {
        try
        {
            using var ping = new Ping();
            // The cast drops fractions of a millisecond, so 0.9 ms becomes 0. A time-out is a
            // status, not an exception, and counts as failed.
            return ping.Send(host, (int)timeout.TotalMilliseconds).Status == IPStatus.Success ? PingOutcome.Success : PingOutcome.Failed;
        }
        catch (Exception e) when (e is PingException or SocketException or InvalidOperationException or ArgumentException)
        {
            // A negative time-out also ends here, as an ArgumentOutOfRangeException.
            return PingOutcome.Failed;
        }
    }
}
