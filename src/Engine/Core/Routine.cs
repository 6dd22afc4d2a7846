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

    // What the resume pass reads every frame (the running iterator, the wait) lives in the scheduler's slot
    // array, not here: the handle is touched only when a routine starts, nests, ends or is stopped.
    internal IEnumerator[]? Parents;
    internal int ParentCount;

    /// <summary>Index of the routine's slot in the scheduler; -1 once its slot is compacted away.</summary>
    internal int Slot = -1;

    internal bool Finished;
    internal bool Released;

    // The owner's routines in start order, linked through the handles. An unlinked handle keeps its link to
    // the older neighbour it had, so a walk from the newest back to the oldest survives stops made during it.
    internal Routine? OlderOfOwner;
    internal Routine? NewerOfOwner;
    internal bool Linked;

    internal Routine(Component owner) => Owner = owner;

    /// <summary>The component whose scheduler runs this routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has finished, was stopped or failed.</summary>
    public bool IsDone => Finished;

    internal bool Ended => Finished;

    /// <summary>Ends the routine; stopped from inside itself it never resumes.</summary>
    internal void Stop()
    {
        if (!Finished)
            Owner.SceneObject.Runtime.Scheduler.Stop(this);
    }
}
