/*
 * Stands in for the device's network in tests. A test fills the interface list through chained Nic
 * calls and the name table directly, then passes the object as an IDeviceNetwork. Lookups and
 * pings are answered from those fields without touching a socket.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;

namespace Brimtoll.Tests.Net;

/// <summary>A device of chosen interfaces and names; it records every ping and answers the ones it is told to.</summary>
public sealed class FakeDeviceNetwork : IDeviceNetwork
{
    public readonly List<NetworkInterfaceInfo> Nics = new();
    public readonly Dictionary<string, IPAddress[]> Names = new();
    public readonly List<string> Pinged = new();
    public bool SupportsIPv6 { get; set; } = true;
    public string HostName { get; set; } = "box";
    public Func<string, PingOutcome> PingAnswer = _ => PingOutcome.Success;

    public FakeDeviceNetwork Nic(string name, NetworkInterfaceType type, OperationalStatus status, string[] addresses, string[]? gateways = null)
    {
        Nics.Add(new NetworkInterfaceInfo(name, status, type, addresses.Select(IPAddress.Parse).ToArray(), (gateways ?? []).Select(IPAddress.Parse).ToArray()));
        return this;
    }

    public IReadOnlyList<NetworkInterfaceInfo> Interfaces() => Nics;

    public IPAddress[] Resolve(string host)
    {
        if (Names.TryGetValue(host, out var known))
            return known;
        if (IPAddress.TryParse(host, out var literal))
            return [literal];
        throw new SocketException((int)SocketError.HostNotFound);
    }

    public PingOutcome Ping(string host, TimeSpan timeout)
    {
        Pinged.Add(host);
        return PingAnswer(host);
    }
}
