using System.Diagnostics;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// A termination signal (a logout, a service manager, Ctrl+C in the terminal) closes the program the way closing
/// its window does: the frame loop ends, the built-in game server stops, the exit code is 0. The server's host
/// once took the signal for itself and stopped only the server, leaving the window running.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class TerminationWindowTests
{
    private readonly PrivateDisplay _display;

    public TerminationWindowTests(PrivateDisplay display) => _display = display;

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_termination_signal_closes_the_program_like_its_window(string signal)
    {
        using var program = new DesktopProgram(_display, "main");
        program.Frames(4);
        // Started as a session starts it, whatever the test run inherited (a background job ignores INT).
        Assert.True((program.IgnoredSignals() & (1UL << (Number(signal) - 1))) == 0, $"the program was started with {signal} ignored");

        program.Signal(signal);
        // The signal is handled on a thread of its own, on wall time; the frame after it has been seen ends the
        // program, in test mode as in play. So frames run until then, bounded by the wall clock, not by their count.
        string answer = "";
        for (var waited = Stopwatch.StartNew(); answer != "@bye" && waited.Elapsed < TimeSpan.FromSeconds(30); )
            answer = program.Ask("frame", "@");
        Assert.True(answer == "@bye", program.Output);

        Assert.True(program.ExitCode(TimeSpan.FromSeconds(60)) == 0, program.Output);
        Assert.Contains("Game server: starting the built-in server", program.Output);
    }

    private static int Number(string signal) => signal switch
    {
        "HUP" => 1,
        "INT" => 2,
        "TERM" => 15,
        _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "a signal this test knows"),
    };
}
