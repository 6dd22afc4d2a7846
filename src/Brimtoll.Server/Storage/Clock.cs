namespace Brimtoll.Server.Storage;

/// <summary>Stored times: Unix milliseconds, the same on both back ends.</summary>
public static class Clock
{
    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
