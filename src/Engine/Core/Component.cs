using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls its hooks: creation (once, when it first
/// exists on an object that is active in the hierarchy), activation, first frame (once, before the first
/// every-frame hook), every frame, deactivation and destruction. Each component has its own frame
/// scheduler for routines.
/// </summary>
// What the game library's own reflection over a component's type reaches (copying a component, a setter's and a
// condition's overrides), kept by the trimmer for every component type.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component : IDestroyable
{
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes ReflectedMembers =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicProperties
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods;

    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal bool PendingStart;
    internal bool Destroyed;
    // This component's routines in start order, linked through their handles (no list to grow or search).
    private Routine? _newestRoutine;
    private int _routineCount;
    private SceneObject? _sceneObject;

    internal ComponentTypeInfo TypeInfo { get; }

    protected Component() => TypeInfo = ComponentTypeInfo.Of(GetType());

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal bool IsAttached => _sceneObject is not null;

    internal SceneObject? AttachedObject => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public bool IsDestroyed => Destroyed;

    /// <summary>True between the activation hook and the deactivation hook.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>
    /// Disabling runs the deactivation hook and stops the every-frame hook; enabling runs the activation hook.
    /// Routines are not ended by disabling, only by deactivation of the object or destruction.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Destroyed || _sceneObject is null)
                return;
            using var frame = _sceneObject.Runtime.Enter();
            if (value)
            {
                if (_sceneObject.ActiveInHierarchy)
                    Lifecycle.Bring(this);
            }
            else
            {
                Lifecycle.Deactivate(this);
            }
        }
    }

    protected virtual void OnCreate() { }

    protected virtual void OnActivate() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnDeactivate() { }

    protected virtual void OnDestroy() { }

    internal void RunHook(Lifecycle.HookKind kind)
    {
        switch (kind)
        {
            case Lifecycle.HookKind.Create: OnCreate(); break;
            case Lifecycle.HookKind.Activate: OnActivate(); break;
            case Lifecycle.HookKind.Start: OnStart(); break;
            case Lifecycle.HookKind.Update: OnUpdate(); break;
            case Lifecycle.HookKind.Deactivate: OnDeactivate(); break;
            default: OnDestroy(); break;
        }
    }

    /// <summary>
    /// Starts a routine on this component's scheduler: its first step runs at once. Returns null, and runs
    /// nothing, when the scene object is not active in the hierarchy or the component is destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || _sceneObject is null || !_sceneObject.ActiveInHierarchy)
            return null;
        return _sceneObject.Runtime.Scheduler.Start(this, routine);
    }

    /// <summary>Stops one routine of this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    /// <summary>Stops every routine running on this component's scheduler, including the caller's own.</summary>
    public void StopAllRoutines()
    {
        // Newest first. A stopped routine keeps its link to the older ones, so routines stopped or started by
        // the finally blocks that run meanwhile neither cut the walk short nor join it.
        for (var routine = _newestRoutine; routine is not null; routine = routine.OlderOfOwner)
            routine.Stop();
    }

    /// <summary>Number of routines still running on this component's scheduler.</summary>
    public int RunningRoutineCount => _routineCount;

    internal void LinkRoutine(Routine routine)
    {
        routine.OlderOfOwner = _newestRoutine;
        routine.Linked = true;
        if (_newestRoutine is not null)
            _newestRoutine.NewerOfOwner = routine;
        _newestRoutine = routine;
        _routineCount++;
    }

    internal void UnlinkRoutine(Routine routine)
    {
        if (!routine.Linked)
            return;
        routine.Linked = false;
        var older = routine.OlderOfOwner;
        var newer = routine.NewerOfOwner;
        if (older is not null)
            older.NewerOfOwner = newer;
        if (newer is null)
            _newestRoutine = older;
        else
            newer.OlderOfOwner = older;
        routine.NewerOfOwner = null;
        _routineCount--;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys this component: deactivation and destruction hooks run, its routines end.</summary>
    public void Destroy()
    {
        if (_sceneObject is null)
        {
            Lifecycle.Destroy(this);
            return;
        }
        using var frame = _sceneObject.Runtime.Enter();
        Lifecycle.Destroy(this);
    }

    public override string ToString() => $"{(_sceneObject is null ? "" : _sceneObject.Name)} ({GetType().Name})";
}
