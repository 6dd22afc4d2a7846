using System.Numerics;

namespace Engine;

/// <summary>
/// Owns one scene tree and steps its frames. The frame's stages are fixed and listed here once, in
/// <see cref="Step"/>: clocks advance; queued input reaches its handlers; first-frame hooks of newly active
/// components; every-frame hooks of all active, enabled components in scene order; routines whose waits are
/// over, in start order; animation players advance and pose; the backend draws (scene, overlay, post-process).
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;

    private readonly List<Component> _pendingStarts = new(64);
    private readonly List<Component> _updates = new(256);
    // Counts changes to what the update pass collects: objects and their order, components, activity, enabling,
    // first frames, destruction. The collected list is kept while nothing has changed, so a steady frame does
    // not walk the whole scene.
    private int _treeVersion;
    private int _updatesVersion = -1;
    private Vector2 _screenSize;
    private bool _stepping;

    public Runtime(int? seed = null, Vector2? screenSize = null)
    {
        Random = seed is int s ? new GameRandom(s) : new GameRandom();
        _screenSize = screenSize ?? new Vector2(540, 960);
        Scheduler = new RoutineScheduler(this);
        Input = new InputSystem(this);
        Animation = new AnimationSystem();
        _current = this;
    }

    /// <summary>The runtime that the static shortcuts (time, random, lookups) use: the last one made or stepped.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime has been created.");

    public static bool HasCurrent => _current is not null;

    public void MakeCurrent() => _current = this;

    public Clock Clock { get; } = new();

    public Scene Scene { get; } = new();

    public RoutineScheduler Scheduler { get; }

    public GameRandom Random { get; }

    /// <summary>The input stage: the queue the backend fills, the pointer and key state components read.</summary>
    public InputSystem Input { get; }

    /// <summary>The animation stage: advances the active players after the routines.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>The backend's drawing of the frame (scene, overlay, post-process passes), the last stage; none when headless.</summary>
    public IFrameStage? Draw { get; set; }

    /// <summary>Screen size in pixels: the rectangle root UI elements are anchored in.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The screen must have a positive size.");
            _screenSize = value;
        }
    }

    /// <summary>Services the game or the backend attach to the runtime (store, settings, web client...).</summary>
    public ServiceSet Services { get; } = new();

    internal void EnqueueStart(Component c) => _pendingStarts.Add(c);

    /// <summary>Something the update pass depends on has changed: collect the updaters afresh next frame.</summary>
    internal void TreeChanged() => _treeVersion++;

    /// <summary>Runs one frame of the given real duration. Only the runtime's owner calls it, between frames.</summary>
    public void Step(double realSeconds)
    {
        if (_stepping)
            throw new InvalidOperationException(
                "Runtime.Step was called during a frame (from a hook, routine or handler); only the runtime's owner steps it, between frames.");
        _stepping = true;
        try
        {
            _current = this;
            Clock.Advance(realSeconds);
            ((IFrameStage)Input).RunFrame(this);
            RunStarts();
            RunUpdates();
            Scheduler.ResumeAll();
            ((IFrameStage)Animation).RunFrame(this);
            Draw?.RunFrame(this);
        }
        finally
        {
            _stepping = false;
        }
    }

    private void RunStarts()
    {
        // Components activated by a first-frame hook get theirs in the same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c.PendingStart = false;
            if (c.Destroyed || c.Started || !c.Live)
                continue;
            c.Started = true;
            TreeChanged();
            Lifecycle.Call(c, Lifecycle.HookKind.Start);
        }
        _pendingStarts.Clear();
    }

    private void RunUpdates()
    {
        if (_updatesVersion != _treeVersion)
        {
            _updates.Clear();
            var roots = Scene.RootList;
            for (int i = 0; i < roots.Count; i++)
                CollectUpdates(roots[i]);
            _updatesVersion = _treeVersion;
        }
        // Hooks may change the tree; the pass goes on over what was collected, and the next frame collects again.
        var updates = _updates;
        for (int i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            // A hook earlier in the pass may have disabled, deactivated or destroyed it.
            if (c.Live && c.Started && !c.Destroyed)
                Lifecycle.Call(c, Lifecycle.HookKind.Update);
        }
    }

    private void CollectUpdates(SceneObject obj)
    {
        if (!obj.ActiveInHierarchyFlag)
            return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Live && c.Started && c.TypeInfo.HasUpdate)
                _updates.Add(c);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectUpdates(children[i]);
    }

    /// <summary>Destroys the whole scene (destruction hooks run) and forgets this runtime as the current one.</summary>
    public void Dispose()
    {
        var roots = Scene.RootList;
        while (roots.Count > 0)
            roots[^1].Destroy();
        Services.Dispose();
        if (ReferenceEquals(_current, this))
            _current = null;
    }
}
