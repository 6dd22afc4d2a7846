using System.Security.Cryptography;
using System.Text;
using Brimtoll.Protocol;

namespace Brimtoll.Server.Players;

/// <summary>
/// Player identifiers are 128 random bits from the cryptographic generator, written as
/// 32 lower-case hex digits: unguessable, and plain enough to pass the wire format
/// (base64 could spell "__AND__").
/// </summary>
public static class PlayerId
{
    public const string None = AnswerValues.None;
    public const int Length = 32;

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static bool IsWellFormed(string? id)
    {
        if (id is null || id.Length != Length)
            return false;
        foreach (var c in id)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
                return false;
        }
        return true;
    }

    /// <summary>
    /// What the log shows instead of an identifier: a short hash, enough to follow one
    /// player through the log without handing anyone a usable identifier.
    /// </summary>
    public static string LogTag(string? id)
    {
        if (id is null)
            return "-";
        if (id == None)
            return None;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(id), hash);
        return "p:" + Convert.ToHexStringLower(hash[..4]);
    }
}
