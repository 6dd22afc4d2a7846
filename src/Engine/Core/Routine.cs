using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a routine running on a component's frame scheduler. Yield it from another routine to wait
/// until it ends; stop it through <see cref="Component.StopRoutine"/>.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind : byte
    {
        NextFrame,
        Object,
        ScaledSeconds,
        RealSeconds,
        Routine,
        Operation,
        Ended,
    }

    // The running iterator is kept apart from the stack of suspended parents: most routines never nest.
    internal IEnumerator? Top;
    internal IEnumerator[]? Parents;
    internal int ParentCount;
    internal WaitKind Kind;
    internal double WaitUntil;
    internal WaitObject? WaitObj;
    internal object? WaitOther;
    internal bool Executing;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    /// <summary>The component whose scheduler runs this routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has finished, was stopped or failed.</summary>
    public bool IsDone => Kind == WaitKind.Ended;

    internal bool Ended => Kind == WaitKind.Ended;

    internal void Push(IEnumerator nested)
    {
        Parents ??= new IEnumerator[4];
        if (ParentCount == Parents.Length)
            Array.Resize(ref Parents, ParentCount * 2);
        Parents[ParentCount++] = Top!;
        Top = nested;
    }

    /// <summary>Ends the routine; stopped from inside itself it never resumes.</summary>
    internal void Stop()
    {
        if (Kind == WaitKind.Ended)
            return;
        Kind = WaitKind.Ended;
        if (!Executing)
            Owner.SceneObject.Runtime.Scheduler.Release(this);
    }
}
