using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// The real program on the private display, in its test mode (the test host: the program with that mode added): it runs frames only when told (each of
/// <see cref="FrameSeconds"/> of game time), commands go to its standard input, answers come back on its
/// standard output, pointer and keys go through the X server (xdotool). Every input is followed by one frame,
/// so each reaches the program in a frame of its own and nothing depends on the wall clock. Each run has its
/// own settings and data folders.
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    /// <summary>Game time of one frame in the program's test mode.</summary>
    public const double FrameSeconds = 1.0 / 64;

    // How long an answer may take in wall time: a program that is stuck, not a slow one.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly BlockingCollection<string> _answers = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly DirectoryInfo _home;
    private readonly bool _ownHome;
    private readonly Dictionary<string, string> _env;
    private string? _window;
    private long? _drawn;
    private int _shots;

    public DesktopProgram(PrivateDisplay display, string scene, params string[] extra)
        : this(display, scene, null, null, extra)
    {
    }

    /// <param name="environment">Extra environment variables for the program (settings such as BRIMTOLL_AUDIO_MUTE).</param>
    /// <param name="home">A folder for the settings and data (and screenshots) that outlives the run, so another run
    /// finds what this one kept; the caller deletes it. None: a folder of this run's own.</param>
    public DesktopProgram(PrivateDisplay display, string scene, IReadOnlyDictionary<string, string>? environment, string? home, params string[] extra)
    {
        _ownHome = home is null;
        _home = home is null ? Directory.CreateTempSubdirectory("brimtoll-window-") : new DirectoryInfo(home);
        _env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        // Through env --default-signal: a suite started in the background (a shell's "&" without job control) hands
        // its children INT and QUIT ignored, and an ignored signal stays ignored across exec, so the program would
        // never see Ctrl+C's INT. A shell's "trap - INT" cannot undo that (a signal ignored when a shell starts stays
        // ignored in it) and setsid leaves dispositions alone; env resets them and then execs the program, whose
        // process id is still the one started here.
        var info = new ProcessStartInfo("env", new[] { "--default-signal", "dotnet", Repo.TestHost, "--content", Repo.Content, "--scene", scene, "--control" }.Concat(extra))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_home.FullName, "data");
        // The renderer runs on the CPU: keep it to a few threads beside the other tests.
        info.Environment["LP_NUM_THREADS"] = "2";
        // Full motion unless a test asks otherwise, whatever the desktop the tests run on prefers.
        info.Environment["BRIMTOLL_MOTION_REDUCE"] = "false";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            info.Environment[k] = v;
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => Received(e.Data);
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _log.Enqueue("stderr: " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Ask("frame 0", "@frame");
    }

    public string DataFolder => Path.Combine(_home.FullName, "data", "brimtoll");

    private void Received(string? line)
    {
        if (line is null)
        {
            _answers.CompleteAdding();
            return;
        }
        _log.Enqueue(line);
        if (line.StartsWith('@'))
            _answers.Add(line);
    }

    /// <summary>Everything the program printed so far, for failure messages.</summary>
    public string Output => string.Join('\n', _log);

    /// <summary>Sends a command and returns the first answer that starts with <paramref name="answer"/>.</summary>
    public string Ask(string command, string answer)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        return Expect(answer);
    }

    private string Expect(string answer)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            if (_answers.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (line.StartsWith(answer, StringComparison.Ordinal))
                    return line;
                continue;
            }
            if (_answers.IsCompleted)
                break;
        }
        throw new TimeoutException($"No \"{answer}\" from the program. Its output:\n{Output}");
    }

    public Shot Screenshot()
    {
        var path = Path.Combine(_home.FullName, $"shot-{_shots++}.png");
        Ask("shot " + path, "@shot " + path);
        return new Shot(ImageCodec.Decode(File.ReadAllBytes(path)));
    }

    /// <summary>The texts on screen: "X Y W H|text" each.</summary>
    public List<string> Texts() => ColouredTexts().Select(t => t[..t.LastIndexOf(' ', t.IndexOf('|'))] + t[t.IndexOf('|')..]).ToList();

    /// <summary>The texts on screen with the colour each is drawn in: "X Y W H #RRGGBBAA|text" each.</summary>
    public List<string> ColouredTexts()
    {
        _process.StandardInput.WriteLine("texts");
        _process.StandardInput.Flush();
        var texts = new List<string>();
        for (var line = Expect("@text"); line != "@texts end"; line = Expect("@text"))
            texts.Add(line["@text ".Length..]);
        return texts;
    }

    /// <summary>"on" or "silent", then the sounds asked for so far as NAME=COUNT.</summary>
    public string Sounds() => Ask("sounds", "@sounds")["@sounds ".Length..];

    /// <summary>Runs frames; returns the number of frames run so far.</summary>
    public long Frames(int count)
    {
        var answer = Ask($"frame {count}", "@frame").Split(' ');
        _drawn = answer is [_, _, "drawn", var drawn] ? long.Parse(drawn, CultureInfo.InvariantCulture) : null;
        return long.Parse(answer[1], CultureInfo.InvariantCulture);
    }

    /// <summary>Frames the program has drawn so far (it leaves out frames in which nothing on screen changed).</summary>
    public long? Drawn()
    {
        Frames(0);
        return _drawn;
    }

    /// <summary>Runs game time: as many frames as it takes.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>
    /// Runs frames a few at a time and takes a screenshot after each step until one passes the test; fails with
    /// the last one's description after <paramref name="frames"/> frames.
    /// </summary>
    public Shot Until(Func<Shot, bool> test, string what, int frames = 128, int step = 4)
    {
        var shot = Screenshot();
        for (int run = 0; !test(shot); run += step)
        {
            if (run >= frames)
                throw new Xunit.Sdk.XunitException($"The window never showed {what} within {frames} frames ({shot}). Program output:\n{Output}");
            Frames(step);
            shot = Screenshot();
        }
        return shot;
    }

    /// <summary>Runs frames a few at a time and reads the texts after each step until a line passes the test.</summary>
    public List<string> UntilText(Func<string, bool> test, string what, int frames = 128, int step = 4)
    {
        var texts = Texts();
        for (int run = 0; !texts.Any(test); run += step)
        {
            if (run >= frames)
                throw new Xunit.Sdk.XunitException($"The window never showed {what} within {frames} frames; texts: {string.Join(" / ", texts)}");
            Frames(step);
            texts = Texts();
        }
        return texts;
    }

    /// <summary>
    /// Runs frames a few at a time until the texts on screen pass the test or <paramref name="frames"/> frames have
    /// run; returns the last texts read (the caller looks whether they passed).
    /// </summary>
    public List<string> TryUntilTexts(Func<List<string>, bool> test, int frames, int step = 4)
    {
        var texts = Texts();
        for (int run = 0; !test(texts) && run < frames; run += step)
        {
            Frames(step);
            texts = Texts();
        }
        return texts;
    }

    /// <summary>
    /// Waits until no web request of the game is in flight (the built-in server's start included): they run on wall
    /// time, and frames run meanwhile would let game-time waits for them (a card's image, three seconds at most) run
    /// out however fast the machine is. The next frame sees their answers.
    /// </summary>
    public void AwaitWeb()
    {
        var answer = Ask("web", "@web");
        if (answer != "@web idle")
            throw new Xunit.Sdk.XunitException($"The program's web requests did not finish ({answer}). Program output:\n{Output}");
    }

    /// <summary>
    /// For screens that wait on the game server: runs frames a few at a time, each step after the web requests in
    /// flight have finished, and reads the texts after each step until a line passes the test, for as long as
    /// <paramref name="within"/> of wall time, however many frames that takes.
    /// </summary>
    public List<string> AwaitText(Func<string, bool> test, string what, TimeSpan within, int step = 8)
    {
        var waited = Stopwatch.StartNew();
        var texts = Texts();
        while (!texts.Any(test))
        {
            if (waited.Elapsed > within)
                throw new Xunit.Sdk.XunitException($"The window never showed {what} within {within.TotalSeconds} s; texts: {string.Join(" / ", texts)}");
            AwaitWeb();
            Frames(step);
            texts = Texts();
        }
        return texts;
    }

    private string Window => _window ??= Xdo("search", "--sync", "--name", "^Brimtoll Cards$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public string Xdo(params string[] args) => Tools.Run("xdotool", args, _env);

    /// <summary>Moves the pointer to a point of the window (outside it too) and runs a frame.</summary>
    public void MoveTo(int x, int y)
    {
        // Not "--sync": it waits for the pointer to move and hangs when it is there already.
        Synced("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Frames(1);
    }

    public void MouseDown()
    {
        Synced("mousedown", "1");
        Frames(1);
    }

    public void MouseUp()
    {
        Synced("mouseup", "1");
        Frames(1);
    }

    /// <summary>Presses and releases the button where the pointer is, a frame for each.</summary>
    public void Click()
    {
        MouseDown();
        MouseUp();
    }

    /// <summary>Moves to a point, presses and releases there.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Click();
    }

    /// <summary>Presses and releases a key by its X key name ("space", "Return", "eacute"), with held modifiers ("ctrl"), then runs a frame.</summary>
    public void Key(string name, params string[] modifiers)
    {
        var args = new List<string>();
        foreach (var m in modifiers)
            args.AddRange(["keydown", "--window", Window, m]);
        args.AddRange(["keydown", "--window", Window, name, "keyup", "--window", Window, name]);
        foreach (var m in modifiers)
            args.AddRange(["keyup", "--window", Window, m]);
        Synced(args.ToArray());
        Frames(1);
    }

    /// <summary>Resizes the window and runs the frames the program needs to follow.</summary>
    public void Resize(int width, int height)
    {
        Synced("windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Frames(2);
    }

    // A query at the end of the same xdotool call is a round trip to the X server: once it is answered, the
    // server has handled the input before it and the events are on their way to the program's connection.
    private void Synced(params string[] args) => Xdo([.. args, "getmouselocation"]);

    /// <summary>Sends the program a signal the way a session or a service manager does (TERM, INT, HUP).</summary>
    public void Signal(string name) => Tools.Run("kill", ["-" + name, _process.Id.ToString(CultureInfo.InvariantCulture)], _env);

    /// <summary>The signals the program ignores, from its SigIgn line in /proc (a bit for each signal number, from 1).</summary>
    public ulong IgnoredSignals()
    {
        var line = File.ReadLines($"/proc/{_process.Id.ToString(CultureInfo.InvariantCulture)}/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    /// <summary>The exit code once the program has ended by itself, or null if it is still running after a while.</summary>
    public int? ExitCode(TimeSpan wait) => _process.WaitForExit(wait) ? _process.ExitCode : null;

    /// <summary>Ends the program through its test mode; returns its exit code.</summary>
    public int Quit()
    {
        if (_process.HasExited)
            return _process.ExitCode;
        Ask("quit", "@bye");
        // The built-in server may still be starting on a loaded machine: it is given time to start, then to stop.
        return _process.WaitForExit(Patience) ? _process.ExitCode : -1;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000))
                    _process.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            _process.Dispose();
            if (_ownHome)
                _home.Delete(recursive: true);
        }
    }
}
