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

        program.Signal(signal);
        // The signal is handled on a thread of its own; the frame after it has been seen ends the program, in test
        // mode as in play.
        string answer = "";
        for (int i = 0; i < 64 && answer != "@bye"; i++)
            answer = program.Ask("frame", "@");
        Assert.True(answer == "@bye", program.Output);

        Assert.True(program.ExitCode(TimeSpan.FromSeconds(20)) == 0, program.Output);
        Assert.Contains("Game server: starting the built-in server", program.Output);
    }
}
