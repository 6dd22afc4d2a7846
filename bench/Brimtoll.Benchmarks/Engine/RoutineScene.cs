using System.Collections;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>What the routines of a <see cref="RoutineScene"/> wait on.</summary>
public enum RoutineWait
{
    /// <summary>One wait object for all routines, never over.</summary>
    SharedObject,

    /// <summary>A wait object of its own for every routine, never over.</summary>
    OwnObject,

    /// <summary>No wait: every routine yields null and is resumed in full on every frame.</summary>
    NextFrame,
}

/// <summary>
/// Routines on the frame scheduler, ten to a component, beside the same number of bare iterators of the
/// same kind made after them (close together in memory, the strictest floor). Each routine's wait object (when it has one) is made just before it starts,
/// as a routine that makes its own wait would have it.
/// </summary>
internal sealed class RoutineScene : IDisposable
{
    public const int RoutinesPerHost = 10;

    private readonly IEnumerator[] _bare;
    private readonly IEnumerator[] _own;
    private readonly WaitObject[] _waits;

    public RoutineScene(int routines, RoutineWait wait)
    {
        Log.SetSinks();
        Runtime = new Runtime(seed: 1);
        var root = new SceneObject(Runtime, "hosts");
        var shared = new NeverDone();
        _waits = new WaitObject[routines];
        _own = new IEnumerator[routines];
        Host? host = null;
        for (int i = 0; i < routines; i++)
        {
            if (i % RoutinesPerHost == 0)
                host = new SceneObject(Runtime, "host" + i / RoutinesPerHost, root).AddComponent<Host>();
            if (wait == RoutineWait.NextFrame)
            {
                _own[i] = EveryFrame();
                _waits[i] = shared;
            }
            else
            {
                var w = wait == RoutineWait.SharedObject ? shared : new NeverDone();
                _waits[i] = w;
                _own[i] = WaitForever(w);
            }
            host!.StartRoutine(_own[i]);
        }
        _bare = new IEnumerator[routines];
        for (int i = 0; i < routines; i++)
            _bare[i] = EveryFrame();
        if (Runtime.Scheduler.Count != routines)
            throw new InvalidOperationException($"Expected {routines} routines, found {Runtime.Scheduler.Count}.");
    }

    public Runtime Runtime { get; }

    /// <summary>The floor of a full resume: MoveNext and Current through the interface, per iterator.</summary>
    public bool BareMoveNextCurrent()
    {
        bool any = false;
        var bare = _bare;
        for (int i = 0; i < bare.Length; i++)
        {
            if (bare[i].MoveNext())
                any |= bare[i].Current is null;
        }
        return any;
    }

    /// <summary>
    /// The same floor on the routines' own iterators, where they lie in memory among the routines' handles.
    /// Their bodies loop for ever, so the extra steps change nothing.
    /// </summary>
    public bool OwnMoveNextCurrent()
    {
        bool any = false;
        var own = _own;
        for (int i = 0; i < own.Length; i++)
        {
            if (own[i].MoveNext())
                any |= own[i].Current is null;
        }
        return any;
    }

    /// <summary>The floor of a waiting routine: asking every routine's wait object once, as the resume pass has to.</summary>
    public bool BareKeepWaiting()
    {
        bool any = false;
        var waits = _waits;
        for (int i = 0; i < waits.Length; i++)
            any |= waits[i].KeepWaiting;
        return any;
    }

    /// <summary>One resume pass of the scheduler over every routine.</summary>
    public void Resume() => Runtime.Scheduler.ResumeAll();

    public void Dispose() => Runtime.Dispose();

    private sealed class Host : Component { }

    private sealed class NeverDone : WaitObject
    {
        public override bool KeepWaiting => true;
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    private static IEnumerator WaitForever(WaitObject wait)
    {
        while (true)
            yield return wait;
    }
}
