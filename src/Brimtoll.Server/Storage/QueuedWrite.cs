/*
 * Holds a caller's write until a batch runs it: RunAsync keeps the result aside, then Commit or
 * Fail completes the awaited Task.
 */
namespace Brimtoll.Server.Storage;

/// <summary>A queued write whose result is handed out only after its batch has committed.</summary>
internal abstract class QueuedWrite
{
    public abstract Task RunAsync(DbSession session);

    public abstract void Commit();

    public abstract void Fail(Exception error);
}

internal sealed class QueuedWrite<T>(Func<DbSession, Task<T>> work) : QueuedWrite
{
    /// <summary>
    /// Awaiting callers resume asynchronously, not inside Commit or Fail, so they cannot hold up
    /// the batch's other items.
    /// </summary>
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;

    public Task<T> Task => _done.Task;

    /// <summary>
    /// Can run again after its batch failed; the rerun overwrites the earlier result.
    /// </summary>
    public override async Task RunAsync(DbSession session) => _result = await work(session);

    public override void Commit() => _done.TrySetResult(_result!);

    public override void Fail(Exception error) => _done.TrySetException(error);
}
