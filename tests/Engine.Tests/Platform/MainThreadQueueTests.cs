/*
 * Checks that MainThreadQueue runs posted actions in order, survives one that throws, and exists
 * once per Runtime, as QualitySettings does. Actions run only inside RunPending, on the calling
 * thread.
 */
namespace Engine.Tests.Platform;

public sealed class MainThreadQueueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test has its own capture, which Dispose ends.
    /// </summary>
    private readonly CapturingLogSink _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Completions_run_in_posting_order_and_one_posted_meanwhile_waits_for_the_next_run()
    {
        var queue = new MainThreadQueue();
        var journal = new List<string>();
        queue.Post(() => journal.Add("a"));
        queue.Post(() =>
        {
            journal.Add("b");
            queue.Post(() => journal.Add("c"));
        });

        // RunPending returns how many actions it ran. "c" is posted during the run, so it is not
        // counted and stays pending.
        Assert.Equal(2, queue.RunPending());
        Assert.Equal(["a", "b"], journal);
        Assert.Equal(1, queue.Pending);
        queue.RunPending();
        Assert.Equal(["a", "b", "c"], journal);
    }

    [Fact]
    public void A_completion_that_throws_is_reported_and_the_others_still_run()
    {
        var queue = new MainThreadQueue();
        var ran = false;
        queue.Post(() => throw new InvalidOperationException("broken completion"));
        queue.Post(() => ran = true);

        queue.RunPending();

        Assert.True(ran);
        Assert.Contains(_log.Errors, l => l.StartsWith("[platform]", StringComparison.Ordinal) && l.Contains("broken completion"));
    }

    [Fact]
    public void A_runtime_has_one_queue()
    {
        using var runtime = new Runtime(1);
        Assert.Same(MainThreadQueue.Of(runtime), MainThreadQueue.Of(runtime));
        Assert.Same(QualitySettings.Of(runtime), QualitySettings.Of(runtime));
    }
}
