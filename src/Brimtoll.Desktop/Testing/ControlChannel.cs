namespace Brimtoll.Desktop.Testing;

/// <summary>
/// Test commands on standard input, one a line, read in the background and taken by the main loop once per
/// frame. Answers go to standard output, each starting with '@':
/// <code>
/// shot FILE   → "@shot FILE" once the frame drawn after the command is in FILE
/// texts       → the text readout ("@text ..." lines, then "@texts end")
/// frame       → "@frame N", the frames drawn so far
/// size W H    → resizes the window, "@size W H"
/// quit        → "@bye", and the program ends (so it does when standard input closes)
/// </code>
/// </summary>
internal sealed class ControlChannel
{
    private readonly TextReader _input;
    private Task<string?>? _pending;

    public ControlChannel(TextReader input) => _input = input;

    /// <summary>True once standard input has ended.</summary>
    public bool Closed { get; private set; }

    /// <summary>The next complete command line, or null when none has arrived (or input has ended).</summary>
    public string? Poll()
    {
        if (Closed)
            return null;
        // The console's reader blocks even in its async form, so the wait happens on a pool thread.
        _pending ??= Task.Run(_input.ReadLine);
        if (!_pending.IsCompleted)
            return null;
        var line = _pending.Result;
        _pending = null;
        if (line is null)
        {
            Closed = true;
            return null;
        }
        return line.Trim();
    }
}
