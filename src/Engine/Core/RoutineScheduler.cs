using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Runs the routines of all components: C# iterators resumed once per frame in start order. A yielded
/// iterator runs at once as a nested step and its parent goes on as soon as it ends, like a call.
/// </summary>
/// <remarks>
/// Each routine's running state (its iterator, its wait, its owner) sits in one 32-byte slot of a dense array,
/// in start order, beside a parallel array of handles: the resume pass reads the slots front to back and, for a
/// routine whose wait is not over, touches nothing but its slot and its wait object. Slots move only when ended
/// routines are compacted away at the end of a pass; the slot array itself is replaced when it grows, so no
/// reference into it is held across a call into content code.
/// </remarks>
public sealed class RoutineScheduler
{
    private struct Slot
    {
        public IEnumerator? Top;
        // A WaitObject, a Routine handle or an IPendingOperation, as Kind says.
        public object? Wait;
        public Component Owner;
        public Routine.WaitKind Kind;
        public bool Executing;
    }

    private readonly Runtime _runtime;
    private Slot[] _slots = new Slot[256];
    private Routine[] _handles = new Routine[256];
    // When a time wait is over, kept apart so that a slot (three references and two flags) stays 32 bytes.
    private double[] _until = new double[256];
    private int _count;
    private int _ended;

    // Where the resume pass is: the index of the routine whose wait is being asked (or that is being released), or
    // the complement of the index of the routine whose step runs. Its fault handler reads it, and a stop of the
    // routine whose step runs waits for the step to return. Between passes it names no step.
    private int _at;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Routines not yet ended, across every component.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (!_handles[i].Ended)
                    n++;
            }
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        owner.LinkRoutine(routine);
        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _count * 2);
            Array.Resize(ref _handles, _count * 2);
            Array.Resize(ref _until, _count * 2);
        }
        int index = _count++;
        _slots[index] = new Slot { Top = body, Owner = owner, Executing = true };
        _handles[index] = routine;
        routine.Slot = index;
        bool moved;
        object? yielded = null;
        try
        {
            moved = body.MoveNext();
            if (moved)
                yielded = body.Current;
        }
        catch (Exception ex)
        {
            Failed(index, ex);
            return routine;
        }
        Went(index, moved, yielded);
        return routine;
    }

    /// <summary>The frame's resume pass: routines started during it are first resumed on the next frame.</summary>
    internal void ResumeAll()
    {
        int count = _count;
        int next = 0;
        while (next < count)
        {
            // Wait objects, pending operations and the routines' steps are content code and may throw; a throwing
            // one ends its own routine only. One protected region per pass, re-entered after a fault, keeps the
            // steady pass cheap; the walk itself runs outside it, where the JIT keeps its index in a register.
            try
            {
                next = Resume(next, count);
            }
            catch (Exception ex)
            {
                int at = _at;
                if (at < 0)
                {
                    at = ~at;
                    Failed(at, ex);
                }
                else
                {
                    WaitFailed(at, ex);
                    Release(at);
                }
                next = at + 1;
            }
        }
        _at = 0;
        if (_ended > 0)
            Compact();
    }

    /// <summary>Resumes the routines from <paramref name="from"/> on whose waits are over; returns where it stopped.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Resume(int from, int count)
    {
        var clock = _runtime.Clock;
        double scaledTime = clock.ScaledTime;
        double realTime = clock.RealTime;
        for (int i = from; i < count; i++)
        {
            ref var slot = ref _slots[i];
            switch (slot.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    break;
                case Routine.WaitKind.Object:
                    _at = i;
                    if (Unsafe.As<WaitObject>(slot.Wait!).KeepWaiting)
                        continue;
                    // Asking ran content code, which may have started routines (a new slot array) or stopped this one.
                    slot = ref _slots[i];
                    if (slot.Kind == Routine.WaitKind.Ended)
                        continue;
                    slot.Wait = null;
                    break;
                case Routine.WaitKind.ScaledSeconds:
                    if (scaledTime < _until[i])
                        continue;
                    break;
                case Routine.WaitKind.RealSeconds:
                    if (realTime < _until[i])
                        continue;
                    break;
                case Routine.WaitKind.Routine:
                    if (!Unsafe.As<Routine>(slot.Wait!).Ended)
                        continue;
                    slot.Wait = null;
                    break;
                case Routine.WaitKind.Operation:
                    _at = i;
                    if (!Unsafe.As<IPendingOperation>(slot.Wait!).IsDone)
                        continue;
                    slot = ref _slots[i];
                    if (slot.Kind == Routine.WaitKind.Ended)
                        continue;
                    slot.Wait = null;
                    break;
                default:
                    continue;
            }
            // Destroying a component stops its routines; this is the backstop that no routine of a destroyed
            // component ever runs again, however it was started.
            if (slot.Owner.Destroyed)
            {
                _at = i;
                Release(i);
                continue;
            }
            // The step itself; the common case (yield null, next frame again) is finished here. While _at names
            // its step, a stop of this routine waits for the step to return (see Stop).
            var top = slot.Top!;
            _at = ~i;
            bool moved = top.MoveNext();
            object? yielded = moved ? top.Current : null;
            if (moved && yielded is null)
            {
                // The step may have started routines (a new slot array) or stopped this one. Unless stopped, it
                // waits for the next frame; one that already did is not written, so a pass over such routines
                // only reads their slots.
                ref var after = ref _slots[i];
                if (after.Kind == Routine.WaitKind.NextFrame)
                    continue;
                if (after.Kind != Routine.WaitKind.Ended)
                {
                    after.Kind = Routine.WaitKind.NextFrame;
                    continue;
                }
            }
            Went(i, moved, yielded);
        }
        _at = 0;
        return count;
    }

    /// <summary>Stops a routine: at once, or, while it is running its own step, as soon as that step returns.</summary>
    internal void Stop(Routine routine)
    {
        int index = routine.Slot;
        if (routine.Finished || index < 0)
            return;
        routine.Finished = true;
        ref var slot = ref _slots[index];
        slot.Kind = Routine.WaitKind.Ended;
        if (!slot.Executing && _at != ~index)
            Release(index);
    }

    /// <summary>
    /// Goes on from a step of the routine's top iterator (whether it moved, and what it yielded): a nested
    /// iterator runs at once, an ended one hands back to its parent, until the routine waits or ends.
    /// </summary>
    private void Went(int index, bool moved, object? yielded)
    {
        while (true)
        {
            ref var slot = ref _slots[index];
            if (slot.Kind == Routine.WaitKind.Ended)
            {
                // Stopped during its own step.
                slot.Executing = false;
                Release(index);
                return;
            }
            if (moved)
            {
                if (yielded is null)
                {
                    slot.Kind = Routine.WaitKind.NextFrame;
                    slot.Executing = false;
                    return;
                }
                if (Suspend(index, yielded))
                {
                    ref var waiting = ref _slots[index];
                    waiting.Executing = false;
                    if (waiting.Kind == Routine.WaitKind.Ended)
                        Release(index);
                    return;
                }
            }
            else
            {
                var routine = _handles[index];
                if (routine.ParentCount == 0)
                {
                    slot.Executing = false;
                    Release(index);
                    return;
                }
                slot.Top = routine.Parents![--routine.ParentCount];
                routine.Parents[routine.ParentCount] = null!;
            }
            var top = _slots[index].Top!;
            try
            {
                moved = top.MoveNext();
                yielded = moved ? top.Current : null;
            }
            catch (Exception ex)
            {
                Failed(index, ex);
                return;
            }
        }
    }

    /// <summary>Interprets a yielded value: true when the routine must wait, false to keep running now.</summary>
    private bool Suspend(int index, object yielded)
    {
        ref var slot = ref _slots[index];
        switch (yielded)
        {
            case WaitObject wait:
                slot.Kind = Routine.WaitKind.Object;
                slot.Wait = wait;
                return true;
            case IEnumerator nested:
                Push(_handles[index], ref slot, nested);
                return false;
            case Routine other:
                if (other.Ended)
                    return false;
                slot.Kind = Routine.WaitKind.Routine;
                slot.Wait = other;
                return true;
            case WaitSeconds scaled:
                slot.Kind = Routine.WaitKind.ScaledSeconds;
                _until[index] = _runtime.Clock.ScaledTime + scaled.Seconds;
                return true;
            case WaitRealSeconds real:
                slot.Kind = Routine.WaitKind.RealSeconds;
                _until[index] = _runtime.Clock.RealTime + real.Seconds;
                return true;
            case IPendingOperation operation:
                slot.Kind = Routine.WaitKind.Operation;
                slot.Wait = operation;
                bool done;
                try
                {
                    done = operation.IsDone;
                }
                catch (Exception ex)
                {
                    WaitFailed(index, ex);
                    _slots[index].Kind = Routine.WaitKind.Ended;
                    _handles[index].Finished = true;
                    return true;
                }
                if (!done)
                    return true;
                _slots[index].Wait = null;
                return false;
            default:
                // Anything else waits one frame.
                slot.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    // Most routines never nest: the stack of suspended parents is made on the first nested yield.
    private static void Push(Routine routine, ref Slot slot, IEnumerator nested)
    {
        routine.Parents ??= new IEnumerator[4];
        if (routine.ParentCount == routine.Parents.Length)
            Array.Resize(ref routine.Parents, routine.ParentCount * 2);
        routine.Parents[routine.ParentCount++] = slot.Top!;
        slot.Top = nested;
    }

    private void Failed(int index, Exception ex)
    {
        _slots[index].Executing = false;
        Guard.Fault("routines", _slots[index].Owner, "routine", ex, "mend the cause or catch it inside the routine; the routine has ended");
        Release(index);
    }

    private void WaitFailed(int index, Exception ex)
    {
        ref var slot = ref _slots[index];
        bool operation = slot.Kind == Routine.WaitKind.Operation;
        string type = slot.Wait?.GetType().Name ?? "?";
        string what = operation ? $"the pending operation {type}.IsDone" : $"the wait object {type}.KeepWaiting";
        Guard.Fault("routines", slot.Owner, what, ex, operation
            ? "let IsDone answer without throwing; the routine waiting on it has ended"
            : "let KeepWaiting answer without throwing; the routine waiting on it has ended");
    }

    /// <summary>Drops an ended routine: disposes its iterators (their finally blocks run) and unlists it from its owner.</summary>
    private void Release(int index)
    {
        var routine = _handles[index];
        if (routine.Released)
            return;
        routine.Released = true;
        routine.Finished = true;
        ref var slot = ref _slots[index];
        slot.Kind = Routine.WaitKind.Ended;
        slot.Executing = false;
        var top = slot.Top;
        slot.Top = null;
        slot.Wait = null;
        // The finally blocks are content code: they may start routines (and so grow the slot array).
        Dispose(routine, top);
        while (routine.ParentCount > 0)
        {
            var parent = routine.Parents![--routine.ParentCount];
            routine.Parents[routine.ParentCount] = null!;
            Dispose(routine, parent);
        }
        routine.Owner.UnlinkRoutine(routine);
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

    /// <summary>Ended routines keep their slots, skipped, until the end of the next resume pass.</summary>
    private void Compact()
    {
        _ended = 0;
        var slots = _slots;
        var handles = _handles;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            if (slots[read].Kind == Routine.WaitKind.Ended)
            {
                handles[read].Slot = -1;
                continue;
            }
            if (write != read)
            {
                slots[write] = slots[read];
                handles[write] = handles[read];
                _until[write] = _until[read];
                handles[write].Slot = write;
            }
            write++;
        }
        Array.Clear(slots, write, _count - write);
        Array.Clear(handles, write, _count - write);
        _count = write;
    }
}
