using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Completions that platform services hand back to the main thread: posted from anywhere, run by the runtime's
/// owner between frames (<see cref="RunPending"/>), in the order they were posted. A callback posted while the
/// queue runs waits for the next run. A callback that throws is reported through the guard and the rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _posted.Enqueue(callback);
    }

    public int Pending => _posted.Count;

    /// <summary>Runs what was posted before the call; returns how many ran.</summary>
    public int RunPending()
    {
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out var callback); i++)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Guard.Fault("platform", callback.Target, "a service's completion", ex, "mend the completion; the other completions still run");
            }
        }
        return count;
    }

    /// <summary>The queue of a runtime, attached on first use.</summary>
    public static MainThreadQueue Of(Runtime runtime)
    {
        if (runtime.Services.Get<MainThreadQueue>() is { } queue)
            return queue;
        queue = new MainThreadQueue();
        runtime.Services.Set(queue);
        return queue;
    }
}
