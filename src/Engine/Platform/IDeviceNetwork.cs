using System.Net;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>One network interface of the device as the address utilities see it.</summary>
public sealed record NetworkInterfaceInfo(
    string Name,
    OperationalStatus Status,
    NetworkInterfaceType Type,
    IReadOnlyList<IPAddress> UnicastAddresses,
    IReadOnlyList<IPAddress> GatewayAddresses);

/// <summary>Whether a ping was answered.</summary>
public enum PingOutcome
{
    Success,
    Failed,
}

/// <summary>
/// The device's network information: interfaces in the platform's order, IPv6 support, name resolution and a
/// ping. Every call blocks its caller until it has an answer (or its time-out).
/// </summary>
public interface IDeviceNetwork
{
    IReadOnlyList<NetworkInterfaceInfo> Interfaces();

    bool SupportsIPv6 { get; }

    string HostName { get; }

    /// <summary>The addresses of a host name or address text; throws when it cannot be resolved.</summary>
    IPAddress[] Resolve(string host);

    PingOutcome Ping(string host, TimeSpan timeout);
}
