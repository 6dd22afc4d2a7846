namespace Brimtoll.Server.Bench;

/// <summary>Samples the size of the SQLite write-ahead log every 50 ms and keeps the largest seen.</summary>
public sealed class WalWatch : IAsyncDisposable
{
    private readonly string _path;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _max;
    private long _overall;

    public WalWatch(string databasePath)
    {
        _path = databasePath + "-wal";
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>The largest size since the last reset, in bytes.</summary>
    public long Max => Interlocked.Read(ref _max);

    /// <summary>The largest size since the watch started, resets or not, in bytes.</summary>
    public long Overall => Interlocked.Read(ref _overall);

    public long Current => File.Exists(_path) ? new FileInfo(_path).Length : 0;

    public void Reset() => Interlocked.Exchange(ref _max, Current);

    private async Task LoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(50));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                var size = Current;
                if (size > Interlocked.Read(ref _max))
                    Interlocked.Exchange(ref _max, size);
                if (size > Interlocked.Read(ref _overall))
                    Interlocked.Exchange(ref _overall, size);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}
