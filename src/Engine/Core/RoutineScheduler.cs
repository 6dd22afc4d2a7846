using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of all components: C# iterators resumed once per frame in start order. A yielded
/// iterator runs at once as a nested step and its parent goes on as soon as it ends, like a call.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private Routine[] _items = new Routine[256];
    private int _count;
    private int _ended;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Routines not yet ended, across every component.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (!_items[i].Ended)
                    n++;
            }
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>(4)).Add(routine);
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count++] = routine;
        Advance(routine);
        return routine;
    }

    /// <summary>The frame's resume pass: routines started during it are first resumed on the next frame.</summary>
    internal void ResumeAll()
    {
        var clock = _runtime.Clock;
        var items = _items;
        int count = _count;
        int i = 0;
        while (i < count)
        {
            // Wait objects and pending operations are content code and may throw; a throwing one ends its own
            // routine only. One protected region per pass, re-entered after a fault, keeps the steady pass cheap.
            try
            {
                for (; i < count; i++)
                {
                    var r = items[i];
                    switch (r.Kind)
                    {
                        case Routine.WaitKind.NextFrame:
                            break;
                        case Routine.WaitKind.Object:
                            if (r.WaitObj!.KeepWaiting)
                                continue;
                            break;
                        case Routine.WaitKind.ScaledSeconds:
                            if (clock.ScaledTime < r.WaitUntil)
                                continue;
                            break;
                        case Routine.WaitKind.RealSeconds:
                            if (clock.RealTime < r.WaitUntil)
                                continue;
                            break;
                        case Routine.WaitKind.Routine:
                            if (!((Routine)r.WaitOther!).Ended)
                                continue;
                            break;
                        case Routine.WaitKind.Operation:
                            if (!((IPendingOperation)r.WaitOther!).IsDone)
                                continue;
                            break;
                        default:
                            continue;
                    }
                    // Destroying a component stops its routines; this is the backstop that no routine of a
                    // destroyed component ever runs again, however it was started.
                    if (r.Owner.Destroyed)
                        End(r);
                    else
                        Advance(r);
                }
            }
            catch (Exception ex)
            {
                WaitFailed(items[i], ex);
                i++;
            }
        }
        if (_ended > 0)
            Compact();
    }

    private void WaitFailed(Routine r, Exception ex, bool release = true)
    {
        bool operation = r.Kind == Routine.WaitKind.Operation;
        string what = operation ? $"the pending operation {r.WaitOther!.GetType().Name}.IsDone" : $"the wait object {r.WaitObj!.GetType().Name}.KeepWaiting";
        Guard.Fault("routines", r.Owner, what, ex, operation
            ? "let IsDone answer without throwing; the routine waiting on it has ended"
            : "let KeepWaiting answer without throwing; the routine waiting on it has ended");
        if (release)
            End(r);
        else
            r.Kind = Routine.WaitKind.Ended;
    }

    private void End(Routine r)
    {
        r.Kind = Routine.WaitKind.Ended;
        Release(r);
    }

    private void Advance(Routine r)
    {
        r.Executing = true;
        r.WaitObj = null;
        r.WaitOther = null;
        while (true)
        {
            var top = r.Top!;
            bool moved;
            object? yielded = null;
            try
            {
                moved = top.MoveNext();
                if (moved)
                    yielded = top.Current;
            }
            catch (Exception ex)
            {
                Guard.Fault("routines", r.Owner, "routine", ex, "mend the cause or catch it inside the routine; the routine has ended");
                r.Kind = Routine.WaitKind.Ended;
                break;
            }
            if (r.Kind == Routine.WaitKind.Ended)
                break;
            if (moved)
            {
                if (yielded is null)
                {
                    r.Kind = Routine.WaitKind.NextFrame;
                    r.Executing = false;
                    return;
                }
                if (Suspend(r, yielded))
                {
                    r.Executing = false;
                    if (r.Kind == Routine.WaitKind.Ended)
                        Release(r);
                    return;
                }
                continue;
            }
            if (r.ParentCount == 0)
            {
                r.Kind = Routine.WaitKind.Ended;
                break;
            }
            r.Top = r.Parents![--r.ParentCount];
            r.Parents[r.ParentCount] = null!;
        }
        r.Executing = false;
        Release(r);
    }

    /// <summary>Interprets a yielded value: true when the routine must wait, false to keep running now.</summary>
    private bool Suspend(Routine r, object yielded)
    {
        var clock = _runtime.Clock;
        switch (yielded)
        {
            case WaitObject wait:
                r.Kind = Routine.WaitKind.Object;
                r.WaitObj = wait;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            case Routine other:
                if (other.Ended)
                    return false;
                r.Kind = Routine.WaitKind.Routine;
                r.WaitOther = other;
                return true;
            case WaitSeconds scaled:
                r.Kind = Routine.WaitKind.ScaledSeconds;
                r.WaitUntil = clock.ScaledTime + scaled.Seconds;
                return true;
            case WaitRealSeconds real:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.WaitUntil = clock.RealTime + real.Seconds;
                return true;
            case IPendingOperation operation:
                r.Kind = Routine.WaitKind.Operation;
                r.WaitOther = operation;
                try
                {
                    if (!operation.IsDone)
                        return true;
                }
                catch (Exception ex)
                {
                    WaitFailed(r, ex, release: false);
                    return true;
                }
                r.WaitOther = null;
                return false;
            default:
                // Anything else waits one frame.
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Drops an ended routine: disposes its iterators (their finally blocks run) and unlists it.</summary>
    internal void Release(Routine r)
    {
        var top = r.Top;
        r.Top = null;
        Dispose(r, top);
        while (r.ParentCount > 0)
        {
            var parent = r.Parents![--r.ParentCount];
            r.Parents[r.ParentCount] = null!;
            Dispose(r, parent);
        }
        r.WaitObj = null;
        r.WaitOther = null;
        r.Owner.Routines?.Remove(r);
        _ended++;
    }

    private static void Dispose(Routine r, IEnumerator? it)
    {
        try
        {
            (it as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            Guard.Fault("routines", r.Owner, "routine clean-up", ex, "let the routine's finally blocks run without throwing");
        }
    }

    /// <summary>Ended routines stay in the list, skipped, until the end of the next resume pass.</summary>
    private void Compact()
    {
        _ended = 0;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var r = _items[read];
            if (!r.Ended)
                _items[write++] = r;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
    }
}
