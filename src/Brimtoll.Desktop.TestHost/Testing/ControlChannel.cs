using System.Diagnostics;
using Brimtoll.Desktop.Authoring;

namespace Brimtoll.Desktop.TestHost.Testing;

/// <summary>
/// Test commands on standard input, one a line. In test mode the program runs frames only when told, each on a
/// fixed frame time of <see cref="FrameSeconds"/>, so a test decides exactly what happens between two frames.
/// Answers go to standard output, each starting with '@':
/// <code>
/// frame [N]     → runs N frames (default 1, 0 for none), then "@frame C drawn D": frames run and drawn so far
/// shot FILE     → "@shot FILE" once the last frame drawn is in FILE
/// texts         → the text readout ("@text X Y W H #RRGGBBAA|text" lines, then "@texts end")
/// sounds        → "@sounds on|silent NAME=COUNT ...": whether sounds are heard, and the sounds asked for so far
/// size W H      → resizes the window (the frames after it follow), "@size W H"
/// server stop   → stops the built-in game server while the game goes on, "@server stop"; "server start" starts it
///                 again and answers "@server start" once it listens
/// reload [S]    → with --watch: waits up to S seconds of wall time (default 20) for the watcher to take saved files
///                 and reloads the screen with them, no frame running meanwhile; "@reload shown" (the new screen is
///                 loaded), "@reload refused" (the errors are on the overlay from the next frame), "@reload none"
///                 (nothing saved in time). A batch that frames took since the last answer is answered at once.
/// web [S]       → waits up to S seconds of wall time (default 60) until no web request of the game is in flight
///                 (the built-in server's start included, which requests wait for), no frame running meanwhile:
///                 "@web idle", else "@web busy N"; the next frame sees the answers
/// quit          → "@bye", and the program ends (so it does when standard input closes)
/// </code>
/// </summary>
internal sealed class ControlChannel
{
    /// <summary>Game time of one frame in test mode: a binary fraction, so frame times add up exactly.</summary>
    public const double FrameSeconds = 1.0 / 64;

    /// <summary>How long <c>reload</c> waits for the watcher by default.</summary>
    public const double ReloadSeconds = 20;

    /// <summary>How long <c>web</c> waits for the requests in flight by default.</summary>
    public const double WebSeconds = 60;

    private readonly TextReader _input;
    private readonly HotReload? _hot;
    // Batches of saved files the last "reload" answer accounted for.
    private int _answered;

    public ControlChannel(TextReader input, HotReload? hot = null)
    {
        _input = input;
        _hot = hot;
    }

    /// <summary>The next command line, waiting for it; null once standard input has ended.</summary>
    public string? Next() => _input.ReadLine()?.Trim();

    /// <summary>The <c>reload</c> command: polls the watcher until it hands on a batch of saved files or the time is up.</summary>
    public string AwaitReload(double seconds)
    {
        if (_hot is null)
            return "@error reload: the program does not watch its files (start it with --watch)";
        var waited = Stopwatch.StartNew();
        while (_hot.Handled == _answered && !_hot.Take())
        {
            if (waited.Elapsed.TotalSeconds >= seconds)
                return "@reload none";
            // The notices come on the watcher's threads; the main thread looks again shortly.
            Thread.Sleep(5);
        }
        _answered = _hot.Handled;
        return _hot.LastShown ? "@reload shown" : "@reload refused";
    }

    /// <summary>The <c>web</c> command: waits for the requests in flight to finish, or the time to be up.</summary>
    public static string AwaitWeb(Engine.WebClient? client, double seconds)
    {
        if (client is null)
            return "@web idle";
        var waited = Stopwatch.StartNew();
        int busy;
        while ((busy = client.InFlight) > 0)
        {
            if (waited.Elapsed.TotalSeconds >= seconds)
                return $"@web busy {busy}";
            Thread.Sleep(5);
        }
        return "@web idle";
    }
}
