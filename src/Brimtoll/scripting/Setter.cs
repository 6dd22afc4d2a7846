using System.Collections;
using System.Collections.Concurrent;
using Engine;

namespace Brimtoll;

/// <summary>
/// Keeps one property of the scene in step with a binding for as long as the scene lives. A setter needs no
/// trigger: the first time it becomes active it registers with the setter scheduler, which runs its watch
/// routine (<see cref="ValidateSetter"/>) on the scheduler's own frame scheduler, so the watch goes on while
/// the setter's own object is inactive.
/// </summary>
public class Setter : Component
{
    private bool registered;

    private static readonly ConcurrentDictionary<Type, bool> TickByType = new();

    // Most setters keep the empty tick of the base; the scheduler's tick skips the call for them.
    internal readonly bool HasTick;

    public Setter() => HasTick = Ticks(GetType());

    private static bool Ticks([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        if (!TickByType.TryGetValue(type, out bool tick))
            TickByType[type] = tick = type.GetMethod(nameof(UpdateFunction), Type.EmptyTypes)!.DeclaringType != typeof(Setter);
        return tick;
    }

    /// <summary>
    /// Called when the component becomes active: registers the setter once in its life. With no scheduler
    /// active yet the setter says so and waits; the first scheduler that becomes active registers it.
    /// </summary>
    public virtual void Activate()
    {
        if (!registered)
        {
            var scheduler = GameContext.Of(this).Setters;
            if (scheduler.IsPresent())
                scheduler.RegisterSetter(this);
            else
                SetterManager.AwaitScheduler(this);
        }
        registered = true;
    }

    /// <summary>Called for every registered setter on each tick of the scheduler; does nothing here.</summary>
    public virtual void UpdateFunction() { }

    /// <summary>The watch routine; here one that ends at once.</summary>
    public virtual IEnumerator ValidateSetter()
    {
        yield break;
    }

    /// <summary>
    /// The steady test of the watch routine: true while there is nothing to do. A watch that waits on a
    /// <see cref="SetterPoll"/> of this setter is resumed when it turns false. The scheduler runs it for every
    /// parked watch on every poll, so it should be cheap and only read; it may be asked after what it reads has
    /// gone missing, and should then answer false: parked watches are asked <see cref="IsWatchOver"/> only after a
    /// setter is destroyed, not a binding. False here: the base watch never polls.
    /// </summary>
    protected internal virtual bool IsUnchanged() => false;

    /// <summary>
    /// True when the watch has nothing left to drive (the setter or what it needs is missing). Asked of parked
    /// watches after a setter has been destroyed anywhere in the runtime, and on every test of a poll that waits
    /// outside the scheduler; a watch resumed by its poll asks it again itself.
    /// </summary>
    protected internal virtual bool IsWatchOver() => IsDestroyed;

    /// <summary>Setters destroyed so far in the current runtime: a change tells the schedulers to look for missing ones.</summary>
    internal static int Deaths => GameContext.CurrentOrNull?.SetterDeaths ?? 0;

    protected sealed override void OnActivate() => Activate();

    protected sealed override void OnDestroy() => GameContext.Of(this).SetterDeaths++;
}
