using Brimtoll.Server.Storage;
using Brimtoll.Server.Tests.Infrastructure;
using Npgsql;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>One-statement writes on PostgreSQL committed in groups by a write lane.</summary>
public sealed class PostgresWriteLanesTests : IPostgresSuite
{
    private const string AddPlayer = "INSERT INTO players (id, created_at, last_start_at, start_count) VALUES (@id, 0, 0, @count)";

    [ServerFact]
    public async Task AFailingWriteFailsAloneAndTheOthersOfItsGroupCommitInOrder()
    {
        await using var database = new PostgresDatabase(await PostgresCluster.CreateDatabaseAsync(), writeLanes: 1, batchSize: 64);
        await database.MigrateAsync();
        await database.WriteStatementAsync(session => session.ExecuteAsync(AddPlayer, new("@id", "taken"), new("@count", 0L)));

        // The one lane waits inside a write, so the writes queued meanwhile make up its next group.
        var release = new TaskCompletionSource();
        var holding = database.WriteStatementAsync(async session =>
        {
            await release.Task;
            return await session.ExecuteAsync(AddPlayer, new("@id", "first"), new("@count", 1L));
        });
        var queued = new[] { "a", "taken", "b", "c" }
            .Select((id, i) => database.WriteStatementAsync(session => session.ExecuteAsync(
                "UPDATE players SET start_count = start_count * 10 + @n WHERE id = 'first'; " + AddPlayer, new("@id", id), new("@count", 0L), new("@n", (long)i + 1))))
            .ToArray();
        release.SetResult();
        await holding;

        var error = await Assert.ThrowsAsync<PostgresException>(() => queued[1]);
        Assert.Equal(PostgresErrorCodes.UniqueViolation, error.SqlState);
        foreach (var i in new[] { 0, 2, 3 })
            await queued[i];
        Assert.Equal(4, await RowCounts.CountAsync(database, "SELECT COUNT(*) FROM players WHERE id IN ('a', 'b', 'c', 'taken')"));
        // Every write that was acknowledged is stored once, in the order queued: 1, then 1, 3 and 4 after it (2 failed).
        Assert.Equal(1134, await RowCounts.CountAsync(database, "SELECT start_count FROM players WHERE id = 'first'"));
    }
}
