/*
 * Drives ServerBackoff with times passed in as plain seconds, so no test really waits. Callers are
 * told apart by object: one asks for a turn with TryTurn, then reports Failed, Answered or
 * Abandoned under the same object.
 */
namespace Brimtoll.Tests.Net;

/// <summary>The client's back-off on its own, on explicit times: pauses, one request at a time, the player's retry, the log.</summary>
public sealed class ServerBackoffTests : IDisposable
{
    /// <summary>
    /// The back-off is not handed this world, yet its messages are read from the world's log, so
    /// the world has to live as long as the test.
    /// </summary>
    private readonly World _w = new();
    /// <summary>
    /// The fixed seed makes the random share of each pause repeat from run to run.
    /// </summary>
    private readonly ServerBackoff _b = new(new Random(1));
    private readonly object _a = new(), _c = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Pauses_double_from_one_second_to_thirty_with_a_fifth_either_way_and_never_under_a_second()
    {
        double now = 0;
        var pauses = new List<double>();
        for (int failure = 1; failure <= 12; failure++)
        {
            Assert.True(_b.TryTurn(_a, now));
            _b.Failed(_a, now, "HTTP 500");
            pauses.Add(_b.NextTry - now);
            // Jumping straight to NextTry also proves that a turn is granted at that very moment,
            // not only after it.
            now = _b.NextTry;
        }
        for (int i = 0; i < pauses.Count; i++)
        {
            // The fourth failure (i = 3) gives 8, so 6.4 to 9.6 is accepted; the sixth gives 32,
            // capped to 30, so 24 to 30.
            double plain = Math.Min(30, Math.Pow(2, i));
            Assert.InRange(pauses[i], Math.Max(1, plain * 0.8), Math.Min(30, plain * 1.2));
        }
        // Six tries in the first minute of an outage, whatever the random share.
        Assert.InRange(pauses.Take(6).Sum(), 60 * 0.8, 90);
    }

    [Fact]
    public void While_failing_one_request_goes_at_a_time_and_only_after_the_pause()
    {
        Assert.True(_b.TryTurn(_a, 0));
        Assert.True(_b.TryTurn(_c, 0), "a server that has not failed takes every request");
        _b.Failed(_a, 0, "refused");
        _b.Abandoned(_c);

        Assert.False(_b.TryTurn(_c, _b.NextTry - 0.01));
        Assert.True(_b.TryTurn(_c, _b.NextTry));
        Assert.False(_b.TryTurn(_a, _b.NextTry + 5), "another request waits for the one that is out");
        _b.Abandoned(_c);
        Assert.True(_b.TryTurn(_a, _b.NextTry + 5), "a request given up hands its turn on");
    }

    [Fact]
    public void A_checks_answer_opens_the_way_but_only_a_game_answer_ends_the_pauses()
    {
        _b.TryTurn(_a, 0);
        _b.Failed(_a, 0, "refused");
        _b.TryTurn(_a, 5);
        // This answer clears IsFailing but keeps the count at 1, so the next failure is the second
        // and pauses about 2 seconds, at least 1.6 with the random share.
        _b.Answered(_a, 5, resetsPauses: false);
        Assert.False(_b.IsFailing);
        Assert.True(_b.TryTurn(_c, 5));
        _b.Failed(_c, 5, "HTTP 500");
        Assert.Equal(2, _b.FailuresInRow);
        Assert.True(_b.NextTry - 5 >= 1.6, "the second failure in a row pauses longer");

        _b.TryTurn(_a, 20);
        _b.Answered(_a, 20, resetsPauses: true);
        Assert.Equal(0, _b.FailuresInRow);
        // Two failures leave one message, and the 20 s run from the first failure at 0 to the
        // answer at 20.
        Assert.Equal(
            ["Server: requests are failing (refused); trying again after growing pauses.", "Server: answering again after 2 failed requests over 20 s."],
            _w.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Try_again_comes_a_second_after_the_last_request_and_the_server_counts_as_out_only_once_it_fails_again()
    {
        for (int i = 0; i < 6; i++)
        {
            // Steps of 40 seconds outlast the longest pause of 30, so each try gets its turn; the
            // sixth and last fails at 200.
            _b.TryTurn(_a, i * 40);
            _b.Failed(_a, i * 40, "refused");
        }
        double last = 200;
        Assert.True(_b.NextTry - last > 10);

        _b.RetrySoon(last + 0.2);
        Assert.False(_b.IsFailing);
        // The second is counted from the request at 200, not from the player's retry at 200.2,
        // which gives 201.
        Assert.Equal(last + 1, _b.NextTry);
        Assert.False(_b.TryTurn(_a, last + 0.5));
        Assert.True(_b.TryTurn(_a, last + 1));
        _b.Failed(_a, last + 1, "refused");
        Assert.True(_b.IsFailing);
    }
}
