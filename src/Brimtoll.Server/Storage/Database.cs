namespace Brimtoll.Server.Storage;

/// <summary>
/// The storage both back ends share. Every write is a unit of work that runs inside
/// one transaction and is committed before its task completes; reads see committed data.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    public abstract SqlDialect Dialect { get; }

    public abstract Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default);

    /// <summary>
    /// A write that is one statement, atomic on its own. PostgreSQL runs it without a
    /// transaction around it, which would cost a round trip and a commit more; SQLite
    /// queues it on its writer like any other write.
    /// </summary>
    public virtual Task<T> WriteStatementAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default) => WriteAsync(work, cancel);

    public abstract Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default);

    public Task MigrateAsync(CancellationToken cancel = default, int upTo = int.MaxValue) =>
        WriteAsync(session => Schema.MigrateAsync(session, cancel, upTo), cancel);

    /// <summary>Called once by a process that is about to serve from this database, before it changes anything.</summary>
    public virtual void ClaimForServing()
    {
    }

    public abstract ValueTask DisposeAsync();
}
