using Engine;

namespace Brimtoll;

/// <summary>
/// The steady wait of a setter's watch: "while nothing has changed, wait this long and test again", the test
/// being the setter's <see cref="Setter.IsUnchanged"/> (and <see cref="Setter.IsWatchOver"/>). A watch yields it after a test that found nothing to
/// do; the wait is over at the first poll whose test finds a change.
/// <para>
/// Under the setter scheduler a watch waiting on it is parked: the scheduler repeats the test on the period
/// itself and resumes the watch only when the test fails, so ten thousand idle watches cost ten thousand
/// tests per period and nothing in between. Yielded anywhere else it is an ordinary wait object.
/// </para>
/// </summary>
public sealed class SetterPoll : WaitObject
{
    // The watch parked on this poll, while it is parked.
    internal SetterWatch? Watch;

    /// <summary>Seconds of real time between two tests.</summary>
    internal float Seconds;

    // Double rather than float, as in the pooled waits: real time since start-up outgrows a float's precision.
    internal double Due;

    public SetterPoll(Setter owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
    }

    /// <summary>The setter whose test the poll repeats.</summary>
    public Setter Owner { get; }

    /// <summary>Arms the poll: the first test comes <paramref name="seconds"/> of real time from now.</summary>
    public SetterPoll Every(float seconds)
    {
        Seconds = seconds;
        Due = Owner.SceneObject.Runtime.Clock.RealTime + seconds;
        return this;
    }

    public override bool KeepWaiting
    {
        get
        {
            // The setter's own runtime's clock: a poll may be asked between frames or beside another runtime.
            double now = Owner.SceneObject.Runtime.Clock.RealTime;
            if (now < Due)
                return true;
            if (Owner.IsWatchOver() || !Owner.IsUnchanged())
                return false;
            Due = now + Seconds;
            return true;
        }
    }
}
