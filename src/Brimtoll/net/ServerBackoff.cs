using System.Globalization;
using Engine;

namespace Brimtoll;

/// <summary>
/// The client's side of a server outage, one per runtime: every request to the game server asks it for a turn
/// before it is sent and tells it how the exchange went. While the last exchange failed, one request at a time goes
/// out, each after a pause that doubles from <see cref="FirstPause"/> to <see cref="LongestPause"/> seconds of real
/// time with a random share of a fifth either way, so a client never sends more than one request a second to a server
/// that is failing and a fleet of clients behind it spreads out instead of coming back together. The pauses grow
/// with every failure since the last readable answer to a game request; the connection check's own answers open the
/// way again but do not shorten the next pause, so a server that answers the check and fails the game's requests
/// is still asked less and less often. An outage is logged once when it starts (with its cause) and once when the
/// server answers again (with the count of failed requests), never once per try.
/// </summary>
public sealed class ServerBackoff
{
    /// <summary>The pause after the first failure, in seconds.</summary>
    public const double FirstPause = 1;

    /// <summary>The longest pause between two tries, in seconds.</summary>
    public const double LongestPause = 30;

    private readonly Random _jitter;
    private int _failuresInRow;
    private bool _failing;
    private bool _retrying;
    private double _nextTry;
    private double _lastSent = double.NegativeInfinity;
    private object? _probe;
    private int _outageFailures;
    private double _outageStart;

    public ServerBackoff(Random? jitter = null) => _jitter = jitter ?? new Random();

    /// <summary>The runtime's back-off, made on first use.</summary>
    public static ServerBackoff Of(Runtime runtime)
    {
        var backoff = runtime.Services.Get<ServerBackoff>();
        if (backoff is null)
            runtime.Services.Set(backoff = new ServerBackoff());
        return backoff;
    }

    /// <summary>
    /// The last exchange with the server failed and the player has not asked to try again since: what a screen shows
    /// as "the server is out". Requests wait their turn while the last exchange failed, asked or not.
    /// </summary>
    public bool IsFailing => _failing && !_retrying;

    /// <summary>Failed exchanges since the last readable answer to a game request.</summary>
    public int FailuresInRow => _failuresInRow;

    /// <summary>Real time at which the next request may go while the server is failing.</summary>
    public double NextTry => _nextTry;

    /// <summary>
    /// Whether the request <paramref name="owner"/> may be sent now; when it may, it is counted as sent. While the
    /// server is failing only one request is out at a time; its owner must report back through <see cref="Failed"/>,
    /// <see cref="Answered"/> or <see cref="Abandoned"/>.
    /// </summary>
    public bool TryTurn(object owner, double now)
    {
        if (_failing && (_probe is not null && !ReferenceEquals(_probe, owner) || now < _nextTry))
            return false;
        if (_failing)
            _probe = owner;
        _lastSent = now;
        return true;
    }

    /// <summary>
    /// Null when <paramref name="owner"/> may send at once (the usual case, which costs no frame); otherwise a wait
    /// that ends when it may. Either way the request counts as sent from then on.
    /// </summary>
    public WaitObject? Turn(object owner) => TryTurn(owner, Time.RealTime) ? null : new TurnWait(this, owner);

    /// <summary>The exchange failed (no answer, an HTTP error, an answer that cannot be read).</summary>
    public void Failed(object owner, double now, string cause)
    {
        Release(owner);
        _retrying = false;
        if (!_failing)
        {
            _failing = true;
            if (_outageFailures == 0)
            {
                _outageStart = now;
                Log.Error($"Server: requests are failing ({cause}); trying again after growing pauses.");
            }
        }
        _outageFailures++;
        _failuresInRow++;
        _nextTry = now + Pause(_failuresInRow);
    }

    /// <summary>
    /// The server answered. A readable answer to a game request (<paramref name="resetsPauses"/>) ends the outage
    /// for good; the connection check's answers only open the way for the requests that follow.
    /// </summary>
    public void Answered(object owner, double now, bool resetsPauses)
    {
        Release(owner);
        _failing = _retrying = false;
        if (!resetsPauses)
            return;
        if (_outageFailures > 0)
        {
            double seconds = Math.Max(0, now - _outageStart);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Server: answering again after {_outageFailures} failed request{(_outageFailures == 1 ? "" : "s")} over {seconds:0.#} s."));
        }
        _outageFailures = 0;
        _failuresInRow = 0;
    }

    /// <summary>The request was given up before it finished (its routine stopped): the turn goes to the next.</summary>
    public void Abandoned(object owner) => Release(owner);

    /// <summary>
    /// The player asked to try again: the next request may go as soon as a second has passed since the last one,
    /// whatever pause was left, and until it fails the server no longer counts as out (so a screen tries before it
    /// says so). Requests still go one at a time until the server answers.
    /// </summary>
    public void RetrySoon(double now)
    {
        _nextTry = Math.Min(_nextTry, Math.Max(now, _lastSent + FirstPause));
        _retrying = _failing;
    }

    private void Release(object owner)
    {
        if (ReferenceEquals(_probe, owner))
            _probe = null;
    }

    private double Pause(int failures)
    {
        double pause = Math.Min(LongestPause, FirstPause * Math.Pow(2, Math.Min(failures - 1, 30)));
        pause *= 0.8 + 0.4 * _jitter.NextDouble();
        return Math.Clamp(pause, FirstPause, LongestPause);
    }

    private sealed class TurnWait(ServerBackoff backoff, object owner) : WaitObject
    {
        private bool _given;

        public override bool KeepWaiting
        {
            get
            {
                if (!_given)
                    _given = backoff.TryTurn(owner, Time.RealTime);
                return !_given;
            }
        }
    }
}
