namespace Brimtoll.Desktop.Testing;

/// <summary>
/// Test commands on standard input, one a line. In test mode the program runs frames only when told, each on a
/// fixed frame time of <see cref="FrameSeconds"/>, so a test decides exactly what happens between two frames.
/// Answers go to standard output, each starting with '@':
/// <code>
/// frame [N]   → runs N frames (default 1, 0 for none), then "@frame C drawn D": frames run and drawn so far
/// shot FILE   → "@shot FILE" once the last frame drawn is in FILE
/// texts       → the text readout ("@text X Y W H #RRGGBBAA|text" lines, then "@texts end")
/// sounds      → "@sounds on|silent NAME=COUNT ...": whether sounds are heard, and the sounds asked for so far
/// size W H    → resizes the window (the frames after it follow), "@size W H"
/// quit        → "@bye", and the program ends (so it does when standard input closes)
/// </code>
/// </summary>
internal sealed class ControlChannel
{
    /// <summary>Game time of one frame in test mode: a binary fraction, so frame times add up exactly.</summary>
    public const double FrameSeconds = 1.0 / 64;

    private readonly TextReader _input;

    public ControlChannel(TextReader input) => _input = input;

    /// <summary>The next command line, waiting for it; null once standard input has ended.</summary>
    public string? Next() => _input.ReadLine()?.Trim();
}
