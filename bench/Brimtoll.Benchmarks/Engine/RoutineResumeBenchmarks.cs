using BenchmarkDotNet.Attributes;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>
/// One routine's share of the scheduler's resume pass beside its floors, for 1,000 to 100,000 routines: a
/// waiting routine (on one shared wait object, or on one of its own) against a bare MoveNext through the
/// interface, and against asking the same wait objects bare; a full resume (the routine yields null every
/// frame) against a bare MoveNext + Current through the interface, on iterators of its own and on the
/// routines' own iterators where they lie in memory. Targets: a waiting routine at most 1.5x a
/// bare MoveNext at every size, a full resume at most 1.5x MoveNext + Current; nothing allocated. Every
/// operation is one routine (or iterator); an invocation covers 100,000 of them, in as many passes as that takes.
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

    [Benchmark(Baseline = true, OperationsPerInvoke = PerInvoke)]
    public bool BareMoveNext()
    {
        bool any = false;
        for (int p = 0; p < _passes; p++)
            any |= _scene.BareMoveNext();
        return any;
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public bool BareMoveNextCurrent()
    {
        bool any = false;
        for (int p = 0; p < _passes; p++)
            any |= _scene.BareMoveNextCurrent();
        return any;
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public bool BareKeepWaiting()
    {
        bool any = false;
        for (int p = 0; p < _passes; p++)
            any |= _scene.BareKeepWaiting();
        return any;
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public bool OwnMoveNextCurrent()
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
    public static void Run(int rounds)
    {
        foreach (var wait in new[] { RoutineWait.SharedObject, RoutineWait.OwnObject, RoutineWait.NextFrame })
        {
            foreach (int routines in new[] { 1_000, 10_000, 100_000 })
                ChildProcess.Run("interleaved", "routine-scene", rounds.ToString(), wait.ToString(), routines.ToString());
        }
    }

    public static void RunScene(int rounds, RoutineWait wait, int routines)
    {
        using var scene = new RoutineScene(routines, wait);
        new Rounds($"Routine resume, {routines:N0} routines, {wait}")
            .Add("bare MoveNext (floor)", () => scene.BareMoveNext(), routines)
            .Add("bare MoveNext + Current", () => scene.BareMoveNextCurrent(), routines)
            .Add("bare KeepWaiting", () => scene.BareKeepWaiting(), routines)
            .Add("bare MoveNext + Current, the routines' own iterators", () => scene.OwnMoveNextCurrent(), routines)
            .Add("scheduler resume", scene.Resume, routines)
            .Derive("resume / (MoveNext + Current)", t => t[4] / t[1])
            .Derive("resume / (MoveNext + Current, own iterators)", t => t[4] / t[3])
            .Derive("resume / KeepWaiting", t => t[4] / t[2])
            .Run(rounds);
    }
}
