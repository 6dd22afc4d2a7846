using System.Globalization;
using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Replay;

/// <summary>One recorded frame: how long it lasted, the canvas's size during it and the input it dispatched.</summary>
internal sealed record RecordedFrame(double Seconds, Vector2 Screen, IReadOnlyList<InputEvent> Events);

/// <summary>A recorded session: the random seed, the screen it opened and its frames.</summary>
internal sealed record Session(int Seed, string Scene, IReadOnlyList<RecordedFrame> Frames);

/// <summary>A session file that cannot be played back: the line (0: the whole file) and why.</summary>
internal sealed class SessionFileException(string message) : Exception(message);

/// <summary>
/// The text form of a recorded session, one item a line:
/// <code>
/// brimtoll-session 1
/// seed 1234
/// scene scenes/main.yaml
/// f SECONDS WIDTH HEIGHT     a frame: its length and the canvas's size; the events it dispatched follow it
/// m X Y | p X Y | r X Y      pointer moved, pressed, released (canvas pixels)
/// d KEY | u KEY              key down, key up (the engine's key names)
/// gd BUTTON | gu BUTTON      gamepad button down, up (the engine's button names)
/// t TEXT                     typed text, percent-escaped
/// end
/// </code>
/// Numbers are invariant and round-trip exactly, so a played-back frame lasts exactly as long as the recorded one.
/// Reading checks everything before anything plays and names the line of the first fault.
/// </summary>
internal static class SessionFile
{
    public const string Header = "brimtoll-session 1";
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Longest frame a session may hold: the program's own clock caps frames at a quarter second.</summary>
    public const double MaxFrameSeconds = 0.25;

    private const float MaxCoordinate = 1_000_000f;

    public static string FrameLine(double seconds, Vector2 screen) =>
        string.Create(CultureInfo.InvariantCulture, $"f {seconds:R} {screen.X:R} {screen.Y:R}");

    public static string EventLine(in InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerMove => Point("m", e.Position),
        InputEventKind.PointerPress => Point("p", e.Position),
        InputEventKind.PointerRelease => Point("r", e.Position),
        InputEventKind.KeyDown => "d " + e.Key,
        InputEventKind.KeyUp => "u " + e.Key,
        InputEventKind.GamepadDown => "gd " + e.Button,
        InputEventKind.GamepadUp => "gu " + e.Button,
        _ => "t " + Uri.EscapeDataString(e.Text ?? ""),
    };

    private static string Point(string tag, Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{tag} {p.X:R} {p.Y:R}");

    /// <summary>Reads and checks a session file; every fault is a <see cref="SessionFileException"/> naming the file and line.</summary>
    public static Session Read(string path)
    {
        string[] lines;
        try
        {
            if (PathKinds.Of(path) != PathKind.File)
                throw new SessionFileException($"{path}: {(PathKinds.Of(path) == PathKind.Missing ? "no such file" : PathKinds.NotAFile(path))}");
            if (new FileInfo(path).Length > MaxBytes)
                throw new SessionFileException($"{path}: larger than {MaxBytes} bytes");
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SessionFileException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(lines, path);
    }

    public static Session Parse(IReadOnlyList<string> lines, string path)
    {
        int n = 0;
        string Next(string what)
        {
            if (n >= lines.Count)
                throw Fault(lines.Count, $"the file ends before {what}");
            return lines[n++];
        }
        SessionFileException Fault(int line, string message) => new($"{path}:{line}: {message}");

        if (Next("its first line") != Header)
            throw Fault(1, $"not a recorded session: the first line must be \"{Header}\"");
        var seedLine = Next("the seed");
        if (!seedLine.StartsWith("seed ", StringComparison.Ordinal) || !int.TryParse(seedLine[5..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw Fault(2, "expected \"seed N\" with a whole number");
        var sceneLine = Next("the scene");
        if (!sceneLine.StartsWith("scene ", StringComparison.Ordinal) || ContentPath.Normalize(sceneLine[6..], out _) is not { } scene)
            throw Fault(3, "expected \"scene PATH\" with a content path such as scenes/main.yaml");

        var frames = new List<RecordedFrame>();
        List<InputEvent>? events = null;
        double seconds = 0;
        Vector2 screen = default;
        bool ended = false;
        for (; n < lines.Count; n++)
        {
            int number = n + 1;
            var parts = lines[n].Split(' ');
            if (ended)
            {
                if (lines[n].Length > 0)
                    throw Fault(number, "nothing may follow \"end\"");
                continue;
            }
            switch (parts[0])
            {
                case "f" when parts.Length == 4:
                    if (events is not null)
                        frames.Add(new RecordedFrame(seconds, screen, events));
                    if (!TryNumber(parts[1], out seconds) || seconds < 0 || seconds > MaxFrameSeconds)
                        throw Fault(number, $"a frame's length must be from 0 to {MaxFrameSeconds} seconds");
                    if (!TrySide(parts[2], out float w) || !TrySide(parts[3], out float h))
                        throw Fault(number, "a frame's canvas size must be two numbers from 1 to 16384");
                    screen = new Vector2(w, h);
                    events = new List<InputEvent>();
                    break;
                case "m" or "p" or "r" when parts.Length == 3:
                    if (events is null)
                        throw Fault(number, "an input event before the first frame line");
                    if (!TryCoordinate(parts[1], out float x) || !TryCoordinate(parts[2], out float y))
                        throw Fault(number, "a pointer position must be two numbers");
                    var kind = parts[0] == "m" ? InputEventKind.PointerMove : parts[0] == "p" ? InputEventKind.PointerPress : InputEventKind.PointerRelease;
                    events.Add(new InputEvent(kind, new Vector2(x, y)));
                    break;
                case "d" or "u" when parts.Length == 2:
                    if (events is null)
                        throw Fault(number, "an input event before the first frame line");
                    if (!Enum.TryParse(parts[1], ignoreCase: false, out Key key) || !Enum.IsDefined(key) || key == Key.None || int.TryParse(parts[1], out _))
                        throw Fault(number, $"unknown key \"{parts[1]}\"");
                    events.Add(new InputEvent(parts[0] == "d" ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key));
                    break;
                case "gd" or "gu" when parts.Length == 2:
                    if (events is null)
                        throw Fault(number, "an input event before the first frame line");
                    if (!Enum.TryParse(parts[1], ignoreCase: false, out GamepadButton button) || !Enum.IsDefined(button) || button == GamepadButton.None || int.TryParse(parts[1], out _))
                        throw Fault(number, $"unknown gamepad button \"{parts[1]}\"");
                    events.Add(new InputEvent(parts[0] == "gd" ? InputEventKind.GamepadDown : InputEventKind.GamepadUp, Button: button));
                    break;
                case "t" when parts.Length == 2:
                    if (events is null)
                        throw Fault(number, "an input event before the first frame line");
                    // Written as the recorder writes it, or refused: an odd escape would be typed as something else.
                    string text = Uri.UnescapeDataString(parts[1]);
                    if (text.Length == 0 || Uri.EscapeDataString(text) != parts[1])
                        throw Fault(number, "typed text must be non-empty and percent-escaped (UTF-8)");
                    events.Add(new InputEvent(InputEventKind.Text, Text: text));
                    break;
                case "end" when parts.Length == 1:
                    ended = true;
                    break;
                default:
                    throw Fault(number, $"unknown line \"{(lines[n].Length > 40 ? lines[n][..40] + "..." : lines[n])}\"");
            }
        }
        if (!ended)
            throw Fault(lines.Count, "the recording is cut short: its last line must be \"end\" (the recording program did not finish)");
        if (events is not null)
            frames.Add(new RecordedFrame(seconds, screen, events));
        return new Session(seed, scene, frames);
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TrySide(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 1 and <= 16384;

    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && MathF.Abs(value) <= MaxCoordinate;
}
