using BenchmarkDotNet.Attributes;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>
/// One routine's share of the scheduler's resume pass beside the floor for the same work, for 1,000 to 100,000
/// routines. A waiting routine (on one shared wait object, or on one of its own) costs the pass one question to
/// its wait object, so its floor asks the same wait objects bare (<see cref="WaitingFloorAskTheWaits"/>); a
/// full resume (the routine yields null every frame) costs MoveNext and Current through the interface, so its
/// floor does that on bare iterators of its own (<see cref="ResumedFloorMoveNextCurrent"/>) and on the
/// routines' own iterators where they lie in memory (<see cref="ResumedFloorOwnIterators"/>). Nothing is
/// allocated. The ratios come from the interleaved form (<c>interleaved routines</c>), which sets each case
/// against its own floor; every operation is one routine (or iterator), an invocation covers 100,000 of them,
/// in as many passes as that takes.
/// </summary>
[MemoryDiagnoser]
public class RoutineResumeBenchmarks
{
    private const int PerInvoke = 100_000;
    private RoutineScene _scene = null!;
    private int _passes;

    [Params(1_000, 10_000, 100_000)]
    public int Routines;

    [Params(RoutineWait.SharedObject, RoutineWait.OwnObject, RoutineWait.NextFrame)]
    public RoutineWait Wait;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new RoutineScene(Routines, Wait);
        _passes = PerInvoke / Routines;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public bool WaitingFloorAskTheWaits()
    {
        bool any = false;
        for (int p = 0; p < _passes; p++)
            any |= _scene.BareKeepWaiting();
        return any;
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public bool ResumedFloorMoveNextCurrent()
    {
        bool any = false;
        for (int p = 0; p < _passes; p++)
            any |= _scene.BareMoveNextCurrent();
        return any;
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public bool ResumedFloorOwnIterators()
    {
        bool any = false;
        for (int p = 0; p < _passes; p++)
            any |= _scene.OwnMoveNextCurrent();
        return any;
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public void SchedulerResume()
    {
        for (int p = 0; p < _passes; p++)
            _scene.Resume();
    }
}

/// <summary>
/// The interleaved form: the floors and the resume pass alternated in one process, per size and wait. Each
/// size and wait runs in a process of its own, as each benchmark case does, so that what the JIT learns of
/// one case's call sites does not shape another's code.
/// </summary>
internal static class RoutineResumeCases
{
    public static void Run(int rounds, int processes)
    {
        foreach (var wait in new[] { RoutineWait.SharedObject, RoutineWait.OwnObject, RoutineWait.NextFrame })
        {
            foreach (int routines in new[] { 1_000, 10_000, 100_000 })
                Processes.Run(processes, "interleaved", "routine-scene", rounds.ToString(), wait.ToString(), routines.ToString());
        }
    }

    public static void RunScene(int rounds, RoutineWait wait, int routines)
    {
        using var scene = new RoutineScene(routines, wait);
        var cases = new Rounds($"Routine resume, {routines:N0} routines, {wait}");
        if (wait == RoutineWait.NextFrame)
        {
            cases.Add("bare MoveNext + Current (floor of a resumed routine)", () => scene.BareMoveNextCurrent(), routines)
                .Add("bare MoveNext + Current, the routines' own iterators", () => scene.OwnMoveNextCurrent(), routines)
                .Add("scheduler resume", scene.Resume, routines)
                .Derive("resume / (MoveNext + Current, own iterators)", t => t[2] / t[1]);
        }
        else
        {
            cases.Add("asking the same wait objects (floor of a waiting routine)", () => scene.BareKeepWaiting(), routines)
                .Add("scheduler resume", scene.Resume, routines);
        }
        cases.Run(rounds);
    }
}
