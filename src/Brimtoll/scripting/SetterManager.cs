using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// The setter scheduler, the second scheduling loop beside the trigger scheduler: it calls every registered
/// setter's <see cref="Setter.UpdateFunction"/> once every <see cref="UpdateRate"/> seconds of real time and
/// hosts every setter's watch routine on its own frame scheduler.
/// <para>
/// A watch spends nearly all its life repeating one test ("has the binding changed?"). While it waits on a
/// <see cref="SetterPoll"/> the scheduler holds the poll in a queue per period and runs the test itself, from
/// one routine, touching only the polls that are due; the watch runs as a routine again only when its test
/// finds a change. Watches end when this object is deactivated and start afresh when it becomes active again.
/// </para>
/// </summary>
[ExecutionOrder(-1000)]
public class SetterManager : Component
{
    /// <summary>The active setter scheduler of the current runtime; setters reach it only through this.</summary>
    public static SetterManager? myInstance
    {
        get => GameContext.CurrentOrNull?.Setters;
        set => GameContext.Publish(value, static (context, instance) => context.Setters = instance);
    }

    /// <summary>Every registered setter, in order of registration.</summary>
    public List<Setter> Setters = new();

    /// <summary>Seconds of real time between two ticks.</summary>
    public float UpdateRate = 0.25f;

    private GameContext? _context;

    private readonly List<SetterWatch> _watches = new();
    private readonly List<SetterPollQueue> _queues = new(2);
    private int _endedWatches;

    // What the last tick's walk left: the list, its length, the setters with a tick of their own, the deaths seen.
    private List<Setter>? _walked;
    private int _walkedCount;
    private int _ticking;
    private int _deathsSeen;

    private Routine? _tick;
    private Routine? _pollRoutine;

    // Which setters the list holds, so that registering a screen's many setters needs no pass over the list each.
    // Trusted while the list is the one it was taken from and has the length this scheduler left it with; an edit
    // from outside shows as another list or another length and the next registration takes the list afresh (an
    // entry replaced in place is not seen, as in the tick's walk).
    private readonly HashSet<Setter> _held = new(ReferenceEqualityComparer.Instance);
    private List<Setter>? _heldList;
    private int _heldCount = -1;

    // Made once: a method group passed as a delegate would allocate on every pass.
    private readonly Action<SetterPoll> _wake;
    private static readonly Action<SetterPoll, Exception> _fail = Fail;
    private static readonly Action<SetterPoll> CutPoll = Cut;

    public SetterManager() => _wake = Wake;

    // This scheduler's runtime's context, found once: the tick reads its death count.
    private GameContext Context => _context ??= GameContext.Of(this);

    /// <summary>Registers a setter once and starts its watch routine here; a setter already held is left as it is.</summary>
    public void RegisterSetter(Setter newSetter)
    {
        ArgumentNullException.ThrowIfNull(newSetter);
        var setters = Setters ??= new List<Setter>();
        if (Holds(setters, newSetter))
            return;
        setters.Add(newSetter);
        _held.Add(newSetter);
        _heldCount = setters.Count;
        if (ReferenceEquals(setters, _walked))
            _walkedCount++;
        if (newSetter.HasTick)
            _ticking++;
        var watch = new SetterWatch(this, newSetter);
        _watches.Add(watch);
        StartWatch(watch);
    }

    /// <summary>The activation hook: publishes the scheduler, starts the tick and the watches that are not running.</summary>
    public virtual void Activate()
    {
        Publish();
        _walked = null;
        StopRoutine(_tick);
        _tick = StartRoutine(UpdateRoutine());
        // A disabled scheduler keeps its routines, so after a disable and enable the poll routine still runs.
        if (_pollRoutine is null || _pollRoutine.IsDone)
            _pollRoutine = StartRoutine(PollRoutine());
        StartStoppedWatches();
    }

    protected sealed override void OnCreate() => Publish();

    protected sealed override void OnStart() => Publish();

    protected sealed override void OnActivate() => Activate();

    protected sealed override void OnDeactivate()
    {
        // Disabling keeps routines; without this a disable and enable would leave two ticks running.
        StopRoutine(_tick);
        _tick = null;
        // The object going inactive ends every routine here, the watches with them.
        if (!SceneObject.ActiveInHierarchy)
            CutParkedWatches();
    }

    protected sealed override void OnDestroy() => CutParkedWatches();

    /// <summary>Live watches (running or parked): one per registered setter whose watch has not ended.</summary>
    internal int WatchCount
    {
        get
        {
            int n = 0;
            foreach (var watch in _watches)
            {
                if (watch.IsLive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>A setter that became active before any scheduler: say so once, and register it when one appears.</summary>
    internal static void AwaitScheduler(Setter setter)
    {
        Log.Error("No setter scheduler is active for " + setter + "; it registers when one becomes active.");
        GameContext.Of(setter).AwaitingScheduler.Add(setter);
    }

    private void Publish()
    {
        Context.Setters = this;
        Setters ??= new List<Setter>();
        RegisterAwaiting();
    }

    private bool Holds(List<Setter> setters, Setter setter)
    {
        if (!ReferenceEquals(setters, _heldList) || setters.Count != _heldCount)
        {
            _held.Clear();
            foreach (var s in setters)
            {
                if (s is not null)
                    _held.Add(s);
            }
            _heldList = setters;
            _heldCount = setters.Count;
        }
        return _held.Contains(setter);
    }

    // Only this runtime's setters wait here, so every one present is this scheduler's.
    private void RegisterAwaiting()
    {
        var awaiting = Context.AwaitingScheduler;
        // Taken out all at once, then registered in order: one pass, not a shift of the rest per setter.
        while (awaiting.Count > 0)
        {
            var taken = awaiting.ToArray();
            awaiting.Clear();
            foreach (var setter in taken)
            {
                if (setter.IsPresent())
                    RegisterSetter(setter);
            }
        }
    }

    private IEnumerator UpdateRoutine()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.WaitRealtime(UpdateRate);
            Tick();
        }
    }

    /// <summary>
    /// One tick: every present setter's <see cref="Setter.UpdateFunction"/>, last to first; missing ones leave
    /// the list. The setters of the program keep the empty tick of the base, so the walk is skipped when it
    /// could do nothing: when no listed setter has a tick of its own and no entry can have gone missing since
    /// the last walk. Entries go missing by destruction, which every setter counts, or by edits of the list
    /// from outside, which show as another list or another length (an entry replaced in place is not seen
    /// until the next walk).
    /// </summary>
    internal void Tick()
    {
        var setters = Setters;
        if (setters is not null && NeedsWalk(setters))
            Walk(setters);
        if (_endedWatches > 0)
            ForgetEndedWatches();
    }

    private bool NeedsWalk(List<Setter> setters) =>
        _ticking > 0 || _deathsSeen != Context.SetterDeaths || !ReferenceEquals(setters, _walked) || setters.Count != _walkedCount;

    private void Walk(List<Setter> setters)
    {
        _deathsSeen = Context.SetterDeaths;
        _walked = null;
        int ticking = 0;
        int k = setters.Count - 1;
        int length = setters.Count;
        Setter? current = null;
        while (k >= 0)
        {
            // One setter that throws must not stop the tick for the others; one protected region per walk.
            try
            {
                for (; k >= 0; k--)
                {
                    if (k >= setters.Count)
                        continue;
                    current = setters[k];
                    // The presence test written out: through the interface it costs a dispatch per setter.
                    if (current is null || current.IsDestroyed)
                    {
                        setters.RemoveAt(k);
                        length--;
                    }
                    else if (current.HasTick)
                    {
                        ticking++;
                        current.UpdateFunction();
                    }
                }
            }
            catch (Exception ex)
            {
                Guard.Fault("setters", current!, "UpdateFunction", ex, "mend the setter's UpdateFunction; the other setters still tick");
                k--;
            }
        }
        _ticking = ticking;
        _walked = setters;
        // Setters registered by the walk's own calls are walked next time.
        _walkedCount = setters.Count == length ? length : -1;
    }

    private void StartWatch(SetterWatch watch)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            return; // started when the scheduler becomes active
        try
        {
            watch.Begin();
        }
        catch (Exception ex)
        {
            watch.Fail(ex);
            return;
        }
        if (StartRoutine(watch) is null)
            watch.Cut();
    }

    /// <summary>Watches registered while the scheduler was inactive, or ended by its deactivation, start afresh.</summary>
    private void StartStoppedWatches()
    {
        var watches = _watches;
        for (int k = 0; k < watches.Count; k++)
        {
            var watch = watches[k];
            if ((watch.State is SetterWatch.Phase.Pending or SetterWatch.Phase.Cut) && watch.Setter.IsPresent())
                StartWatch(watch);
        }
    }

    internal void WatchEnded() => _endedWatches++;

    private void ForgetEndedWatches()
    {
        _endedWatches = 0;
        _watches.RemoveAll(static w => w.State == SetterWatch.Phase.Ended || (!w.IsLive && w.Setter.IsMissing()));
    }

    /// <summary>Holds a watch that waits on a poll until the poll's test finds a change.</summary>
    internal void Park(SetterWatch watch, SetterPoll poll)
    {
        poll.Watch = watch;
        QueueFor(poll.Seconds, poll.Owner.GetType() == typeof(GameObjectActiveSetter)).Add(poll);
    }

    private SetterPollQueue QueueFor(float seconds, bool objectSetters)
    {
        var queues = _queues;
        for (int k = 0; k < queues.Count; k++)
        {
            if (queues[k].Seconds == seconds && queues[k].ObjectSetters == objectSetters)
                return queues[k];
        }
        var queue = new SetterPollQueue(seconds, objectSetters);
        queues.Add(queue);
        return queue;
    }

    private IEnumerator PollRoutine()
    {
        while (true)
        {
            RunPolls(SceneObject.Runtime.Clock.RealTime);
            yield return null;
        }
    }

    /// <summary>Tests the polls due at <paramref name="now"/>: unchanged ones wait one more period, changed ones wake their watch.</summary>
    internal void RunPolls(double now)
    {
        // The polls read this runtime's counts, also when a benchmark calls between frames.
        using var frame = SceneObject.Runtime.Enter();
        var queues = _queues;
        for (int q = 0; q < queues.Count; q++)
            queues[q].Run(now, _wake, _fail);
    }

    private void Wake(SetterPoll poll)
    {
        var watch = poll.Watch;
        poll.Watch = null;
        if (watch is null)
            return;
        watch.Unpark();
        if (StartRoutine(watch) is null)
            watch.Cut();
    }

    // A test that throws ends its own watch, as a failing routine would.
    private static void Fail(SetterPoll poll, Exception ex)
    {
        var watch = poll.Watch;
        poll.Watch = null;
        watch?.Fail(ex);
    }

    private static void Cut(SetterPoll poll)
    {
        var watch = poll.Watch;
        poll.Watch = null;
        watch?.Cut();
    }

    private void CutParkedWatches()
    {
        foreach (var queue in _queues)
            queue.Clear(CutPoll);
    }
}
