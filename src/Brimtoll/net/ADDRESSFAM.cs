namespace Brimtoll;

/// <summary>An address family for <see cref="NetworkHelper.GetIP"/>.</summary>
public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}
