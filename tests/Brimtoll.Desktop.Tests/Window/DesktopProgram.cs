using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// The real program on the private display, in its test mode: commands go to its standard input, answers come
/// back on its standard output, pointer and keys go through the X server (xdotool), with about 50 ms between
/// the halves of each press so none is missed. Each run has its own settings and data folders.
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly BlockingCollection<string> _answers = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly DirectoryInfo _home;
    private readonly Dictionary<string, string> _env;
    private string? _window;
    private int _shots;

    public DesktopProgram(PrivateDisplay display, string scene, params string[] extra)
    {
        _home = Directory.CreateTempSubdirectory("brimtoll-window-");
        _env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var info = new ProcessStartInfo("dotnet", new[] { Repo.Program, "--content", Repo.Content, "--scene", scene, "--control" }.Concat(extra))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_home.FullName, "data");
        // The renderer runs on the CPU: keep it to a few threads and a modest frame rate beside the other tests.
        info.Environment["LP_NUM_THREADS"] = "2";
        info.Environment["BRIMTOLL_WINDOW_FPS"] = "30";
        info.Environment["BRIMTOLL_WINDOW_VSYNC"] = "false";
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => Received(e.Data);
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _log.Enqueue("stderr: " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Ask("frame", "@frame");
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
    public List<string> Texts()
    {
        _process.StandardInput.WriteLine("texts");
        _process.StandardInput.Flush();
        var texts = new List<string>();
        for (var line = Expect("@text"); line != "@texts end"; line = Expect("@text"))
            texts.Add(line["@text ".Length..]);
        return texts;
    }

    /// <summary>Takes screenshots until one passes the test; fails with the last one's description after the patience runs out.</summary>
    public Shot Until(Func<Shot, bool> test, string what)
    {
        var watch = Stopwatch.StartNew();
        Shot shot;
        do
        {
            shot = Screenshot();
            if (test(shot))
                return shot;
        }
        while (watch.Elapsed < Patience);
        throw new Xunit.Sdk.XunitException($"The window never showed {what} ({shot}). Program output:\n{Output}");
    }

    /// <summary>Asks for the text readout until a line passes the test.</summary>
    public List<string> UntilText(Func<string, bool> test, string what)
    {
        var watch = Stopwatch.StartNew();
        List<string> texts;
        do
        {
            texts = Texts();
            if (texts.Any(test))
                return texts;
            Thread.Sleep(50);
        }
        while (watch.Elapsed < Patience);
        throw new Xunit.Sdk.XunitException($"The window never showed {what}; texts: {string.Join(" / ", texts)}");
    }

    private string Window => _window ??= Xdo("search", "--sync", "--name", "^Brimtoll Cards$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public string Xdo(params string[] args) => Tools.Run("xdotool", args, _env);

    public void MoveTo(int x, int y)
    {
        Xdo("mousemove", "--window", Window, x.ToString(), y.ToString());
        Gap();
    }

    public void MouseDown()
    {
        Xdo("mousedown", "1");
        Gap();
    }

    public void MouseUp()
    {
        Xdo("mouseup", "1");
        Gap();
    }

    /// <summary>Presses and releases a key by its X key name ("space", "Return", "eacute").</summary>
    public void Key(string name)
    {
        Xdo("keydown", "--window", Window, name);
        Gap();
        Xdo("keyup", "--window", Window, name);
        Gap();
    }

    public void Resize(int width, int height) => Xdo("windowsize", Window, width.ToString(), height.ToString());

    private static void Gap() => Thread.Sleep(50);

    /// <summary>Ends the program through its test mode; returns its exit code.</summary>
    public int Quit()
    {
        if (_process.HasExited)
            return _process.ExitCode;
        Ask("quit", "@bye");
        return _process.WaitForExit(10000) ? _process.ExitCode : -1;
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
            _home.Delete(recursive: true);
        }
    }
}
