namespace Brimtoll.Server.Games;

/// <summary>
/// Game identifiers are made here rather than by the database, so that starting a game
/// is one plain insert on both back ends (no RETURNING, which is slow in SQLite). They
/// are the time in microseconds with ten random bits below it: ordered by start time,
/// strictly increasing within a process, and a clash between processes would need the
/// same microsecond and the same random bits. The bits only keep processes apart and
/// guard nothing, so the fast shared generator serves; the cryptographic one cost the
/// SQLite writer, which takes identifiers inside its batches, a tenth of its time.
/// </summary>
public static class GameIds
{
    private static long _last;

    public static long Next()
    {
        var microseconds = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        var candidate = microseconds * 1024 + Random.Shared.Next(1024);
        while (true)
        {
            var last = Interlocked.Read(ref _last);
            var next = Math.Max(candidate, last + 1);
            if (Interlocked.CompareExchange(ref _last, next, last) == last)
                return next;
        }
    }
}
