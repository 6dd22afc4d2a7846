using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Owns one scene tree and steps its frames. The frame's stages are one list, <see cref="Stages"/>, and the
/// runtime's own come in this order: clocks advance; queued input reaches its handlers; first-frame hooks of newly
/// active components; every-frame hooks of all active, enabled components in scene order; routines whose waits are
/// over, in start order; animation players advance and pose; the backend draws (scene, overlay, post-process). A
/// backend registers its own stages in the same list (before the clocks: showing the last frame, the platform's
/// input; after the drawing: log drains), so every frame of the program is one <see cref="Step"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The runtime whose frame (step, scene load, hook walk, dispose) runs on this thread: what the static shortcuts
    // see, so two runtimes stepped on two threads never see each other.
    [ThreadStatic] private static Runtime? _frame;

    // Outside any frame, the runtime last made, stepped or made current in this flow of control (it follows a test
    // across its awaits), for the single-runtime program and for test set-up between frames.
    private static readonly AsyncLocal<Runtime?> _ambient = new();

    private static int _localTypes;
    private object?[] _locals = new object?[8];

    private readonly List<Component> _pendingStarts = new(64);
    private readonly List<Component> _updates = new(256);
    // Counts changes to what the update pass collects: objects and their order, components, activity, enabling,
    // first frames, destruction. The collected list is kept while nothing has changed, so a steady frame does
    // not walk the whole scene.
    private int _treeVersion;
    private int _updatesVersion = -1;
    private Vector2 _screenSize;
    private bool _stepping, _clocked;
    private double _frameSeconds;

    public Runtime(int? seed = null, Vector2? screenSize = null)
    {
        Random = seed is int s ? new GameRandom(s) : new GameRandom();
        Scene = new Scene(this);
        _screenSize = screenSize ?? new Vector2(540, 960);
        Scheduler = new RoutineScheduler(this);
        Input = new InputSystem(this);
        Animation = new AnimationSystem();
        Stages.Add(FramePipeline.Clocks, new CallStage(r => r.AdvanceClocks()));
        Stages.Add(FramePipeline.Input, Input);
        Stages.Add(FramePipeline.FirstFrames, new CallStage(r => r.RunStarts()));
        Stages.Add(FramePipeline.Updates, new CallStage(r => r.RunUpdates()));
        Stages.Add(FramePipeline.Routines, new CallStage(r => r.Scheduler.ResumeAll()));
        Stages.Add(FramePipeline.Animation, Animation);
        Stages.Add(FramePipeline.Draw, new CallStage(r => r.Draw?.RunFrame(r)));
        _ambient.Value = this;
    }

    /// <summary>The frame's stages in the order they run: the runtime's own and those a backend registers.</summary>
    public FramePipeline Stages { get; } = new();


    /// <summary>
    /// The runtime the static shortcuts (time, random, lookups, the game's singletons) use: the one whose frame is
    /// running on this thread, else the last one made, stepped or made current in this flow.
    /// </summary>
    public static Runtime Current => _frame ?? _ambient.Value ?? throw new InvalidOperationException("No runtime has been created.");

    /// <summary><see cref="Current"/>, or null where there is none.</summary>
    public static Runtime? CurrentOrNull => _frame ?? _ambient.Value;

    public static bool HasCurrent => CurrentOrNull is not null;

    public void MakeCurrent() => _ambient.Value = this;

    /// <summary>The runtime of the component's object; for a component not attached to one (made in code), <see cref="Current"/>.</summary>
    public static Runtime Of(Component component) => component.AttachedObject?.Runtime ?? Current;

    /// <summary>
    /// Makes this runtime the one whose frame runs on this thread until the returned scope is disposed: what the
    /// runtime's own owner does around work on its scene between frames. Step, scene loads, hook walks and
    /// dispose enter it themselves.
    /// </summary>
    public FrameScope Enter()
    {
        var previous = _frame;
        _frame = this;
        return new FrameScope(previous);
    }

    /// <summary>The end of <see cref="Enter"/>: the thread's frame goes back to what it was.</summary>
    public readonly struct FrameScope(Runtime? previous) : IDisposable
    {
        public void Dispose() => _frame = previous;
    }

    internal static Runtime? SaveAmbient() => _ambient.Value;

    internal static void RestoreAmbient(Runtime? runtime) => _ambient.Value = runtime;

    /// <summary>
    /// The runtime's own instance of <typeparamref name="T"/>, made on first use: where the libraries above the
    /// engine keep state that belongs to one runtime (a scheduler's published instance, pools, counters). An
    /// array slot per type, so a hot path may ask for it.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        int slot = LocalSlot<T>.Index;
        var locals = _locals;
        if ((uint)slot < (uint)locals.Length && locals[slot] is { } found)
            return Unsafe.As<T>(found);
        return MakeLocal<T>(slot);
    }

    private T MakeLocal<T>(int slot) where T : class, new()
    {
        if (slot >= _locals.Length)
            Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        var made = new T();
        _locals[slot] = made;
        return made;
    }

    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _localTypes) - 1;
    }

    public Clock Clock { get; } = new();

    public Scene Scene { get; }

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
            LayoutVersion++;
        }
    }

    /// <summary>Services the game or the backend attach to the runtime (store, settings, web client...).</summary>
    public ServiceSet Services { get; } = new();

    internal void EnqueueStart(Component c) => _pendingStarts.Add(c);

    /// <summary>Counts the changes <see cref="TreeChanged"/> notes: what passes over the live tree keep their lists for.</summary>
    internal int TreeVersion => _treeVersion;

    /// <summary>Something the update pass depends on has changed: collect the updaters afresh next frame.</summary>
    internal void TreeChanged()
    {
        _treeVersion++;
        LayoutVersion++;
    }

    /// <summary>
    /// Counts changes to where things are: any transform's values, the tree, the screen. A transform keeps its
    /// world matrix and size while it stays, so a frame's hit tests, draw order and drawing work them out once.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    // A failure the game cannot go on after, raised to the runtime's owner when the frame ends.
    private Exception? _failure;

    /// <summary>
    /// Ends the current frame with <paramref name="failure"/> thrown out of <see cref="Step"/> to the runtime's owner,
    /// whatever the code that met it did with it: for faults the game cannot go on after, such as a preference store
    /// that no longer reads, where going on would show defaults in place of the player's data. The first one is kept.
    /// </summary>
    internal void Fail(Exception failure) => _failure ??= failure;

    /// <summary>
    /// Runs one frame, every stage of <see cref="Stages"/> in order, of the given real duration (a stage before the
    /// clocks may set another, <see cref="SetFrameLength"/>). Only the runtime's owner calls it, between frames.
    /// </summary>
    public void Step(double realSeconds)
    {
        if (_stepping)
            throw new InvalidOperationException(
                "Runtime.Step was called during a frame (from a hook, routine or handler); only the runtime's owner steps it, between frames.");
        _stepping = true;
        var previous = _frame;
        _frame = this;
        if (!ReferenceEquals(_ambient.Value, this))
            _ambient.Value = this;
        _frameSeconds = realSeconds;
        _clocked = false;
        try
        {
            Stages.Run(this);
            if (_failure is { } failure)
            {
                _failure = null;
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            }
        }
        finally
        {
            _stepping = false;
            _frame = previous;
        }
    }

    /// <summary>
    /// The running frame lasts <paramref name="realSeconds"/> instead of what its owner gave: for a stage before the
    /// clocks whose frames have lengths of their own (a recorded session played back).
    /// </summary>
    public void SetFrameLength(double realSeconds)
    {
        if (!_stepping || _clocked)
            throw new InvalidOperationException("A frame's length can only be set by a stage before the clocks advance.");
        _frameSeconds = realSeconds;
    }

    private void AdvanceClocks()
    {
        _clocked = true;
        Clock.Advance(_frameSeconds);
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
        using (Enter())
        {
            var roots = Scene.RootList;
            while (roots.Count > 0)
                roots[^1].Destroy();
            Services.Dispose();
            foreach (var local in _locals)
                (local as IDisposable)?.Dispose();
        }
        if (ReferenceEquals(_ambient.Value, this))
            _ambient.Value = null;
    }
}
