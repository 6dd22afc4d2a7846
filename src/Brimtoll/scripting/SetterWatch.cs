using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// One registered setter's watch routine as its scheduler runs it. The engine steps it like any routine on
/// the scheduler's frame scheduler; when the setter's routine yields a <see cref="SetterPoll"/>, this routine
/// ends and the scheduler keeps the poll, repeating its test on the period, and starts this same object as a
/// routine again, from where the setter's routine left off, when the test finds a change.
/// </summary>
internal sealed class SetterWatch : IEnumerator, IDisposable
{
    public enum Phase : byte
    {
        /// <summary>Not running: registered while the scheduler was inactive.</summary>
        Pending,
        /// <summary>Running as a routine of the scheduler.</summary>
        Running,
        /// <summary>Held by the scheduler on a poll.</summary>
        Parked,
        /// <summary>Ended by the scheduler's deactivation; started afresh on its next activation.</summary>
        Cut,
        /// <summary>The setter's routine came to its end (or failed).</summary>
        Ended,
    }

    private readonly SetterManager _host;
    private IEnumerator? _body;
    private object? _current;

    public SetterWatch(SetterManager host, Setter setter)
    {
        _host = host;
        Setter = setter;
    }

    public Setter Setter { get; }

    public Phase State { get; private set; }

    public bool IsLive => State is Phase.Running or Phase.Parked;

    /// <summary>Takes a fresh routine from the setter; the caller starts this object as a routine next.</summary>
    public void Begin()
    {
        State = Phase.Running;
        _body = Setter.ValidateSetter();
    }

    /// <summary>Leaves a parked poll to run on as a routine.</summary>
    public void Unpark() => State = Phase.Running;

    /// <summary>The watch cannot run now: a parked or never started one waits for the next activation.</summary>
    public void Cut()
    {
        if (State is Phase.Ended)
            return;
        State = Phase.Cut;
        DisposeBody();
    }

    public void Fail(Exception ex)
    {
        Guard.Fault("setters", Setter, "ValidateSetter", ex, "mend the setter's watch (or the binding it reads); this watch has ended");
        State = Phase.Ended;
        DisposeBody();
        _host.WatchEnded();
    }

    public object? Current => _current;

    public bool MoveNext()
    {
        _current = null;
        var body = _body;
        if (body is null || State != Phase.Running)
            return false;
        bool moved;
        try
        {
            moved = body.MoveNext();
        }
        catch (Exception ex)
        {
            // Named after the setter rather than the scheduler that hosts it.
            Fail(ex);
            return false;
        }
        if (!moved)
        {
            State = Phase.Ended;
            DisposeBody();
            _host.WatchEnded();
            return false;
        }
        var yielded = body.Current;
        if (yielded is SetterPoll poll)
        {
            State = Phase.Parked;
            _host.Park(this, poll);
            return false;
        }
        _current = yielded;
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>
    /// The engine disposes the routine when it ends: after a park that keeps the setter's routine; after a
    /// stop (the scheduler's object was deactivated) it ends it, so its clean-up runs as for any stopped routine.
    /// </summary>
    public void Dispose()
    {
        if (State == Phase.Running)
            Cut();
    }

    private void DisposeBody()
    {
        var body = _body;
        _body = null;
        try
        {
            (body as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            Guard.Fault("setters", Setter, "ValidateSetter clean-up", ex, "let the watch's finally blocks run without throwing");
        }
    }
}
