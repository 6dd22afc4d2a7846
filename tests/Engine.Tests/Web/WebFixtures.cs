using System.Collections;
using System.Diagnostics;

namespace Engine.Tests.Web;

/// <summary>One loopback host for the tests of a class.</summary>
public sealed class LoopbackHostFixture : IAsyncLifetime
{
    private LoopbackHost? _host;

    public LoopbackHost Host => _host ?? throw new InvalidOperationException("The host has not started.");

    public Task InitializeAsync()
    {
        _host = LoopbackHost.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (_host is not null)
            await _host.DisposeAsync();
    }
}

/// <summary>A component whose routine owns one web operation, as game routines do, and notes when it resumes.</summary>
public sealed class Waiter : Component
{
    public WebOperation? Operation;
    public long ResumedAtFrame = -1;

    public Routine? Wait(WebOperation operation)
    {
        Operation = operation;
        return StartRoutine(Body(operation));
    }

    private IEnumerator Body(WebOperation operation)
    {
        using (operation)
        {
            yield return operation;
            ResumedAtFrame = Time.FrameCount;
        }
    }
}

public static class Stepping
{
    /// <summary>A wall-clock bound, only so that a hang fails the test instead of stalling the run.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps frames of the given length (none by default, so the manual clock does not run ahead while a request is
    /// on the wire) until the condition holds.
    /// </summary>
    public static void StepUntil(this ManualClock clock, Func<bool> done, double frameSeconds = 0)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Deadline)
                throw new TimeoutException("The condition did not come true while stepping frames.");
            clock.Step(frameSeconds);
            Thread.Yield();
        }
    }

    /// <summary>Waits for something the server side reports (a socket event), bounded by the deadline.</summary>
    public static void WaitFor(Func<bool> happened)
    {
        var watch = Stopwatch.StartNew();
        while (!happened())
        {
            if (watch.Elapsed > Deadline)
                throw new TimeoutException("The server side did not report the expected event.");
            Thread.Yield();
        }
    }
}
