using BenchmarkDotNet.Attributes;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Settings;
using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Benchmarks.Authoring;

/// <summary>
/// The program's whole frame (input, step, drawing and showing it in a window, drawn every frame, no frame cap) over
/// the scene of 1,000 waiting triggers of <see cref="MonitorBenchmarks"/>, with the trigger monitor hidden and
/// shown with its lines drawn: the target is shown within 2 ms of hidden. The scene's objects have no elements, so
/// the hidden frame draws next to nothing and the difference is the monitor's. It opens a window, so it needs a
/// display: <c>xvfb-run -a dotnet run -c Release --project bench/Brimtoll.Benchmarks -- --filter '*MonitorWindow*'</c>.
/// </summary>
[MemoryDiagnoser]
public class MonitorWindowBenchmarks
{
    private Runtime _runtime = null!;
    private Window _window = null!;
    private FontLibrary _fonts = null!;
    private Frame _frame = null!;

    [GlobalSetup(Target = nameof(DrawnFrameMonitorHidden))]
    public void SetupHidden() => Open(shown: false);

    [GlobalSetup(Target = nameof(DrawnFrameMonitorShown))]
    public void SetupShown() => Open(shown: true);

    private void Open(bool shown)
    {
        (_runtime, _window, _fonts, _frame) = OpenWindow();
        Show(_runtime, _frame, shown);
    }

    internal static (Runtime, Window, FontLibrary, Frame) OpenWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This benchmark opens a window: run it under xvfb-run (or with a display).");
        Log.SetSinks();
        var runtime = MonitorBenchmarks.Build();
        var window = new Window(new DesktopSettings(540, 960, TargetFps: 0, VSync: false, HighDpi: false, Font: null, BoldFont: null), null);
        var fonts = FontLibrary.Open(null, null);
        return (runtime, window, fonts, new Frame(runtime, fonts) { AlwaysDraw = true });
    }

    /// <summary>Shows or hides the monitor as F2 would, then draws frames until it is steady.</summary>
    internal static void Show(Runtime runtime, Frame frame, bool shown)
    {
        if (frame.Monitor.Shown != shown)
        {
            runtime.Input.Queue.Tap(Key.F2);
            frame.Monitor.TakeInput(runtime.Input.Queue);
            runtime.Input.Queue.Clear();
        }
        for (int i = 0; i < 60; i++)
        {
            frame.Run();
            frame.Present();
        }
        if (frame.Monitor.Shown != shown || (shown && frame.OverlayLabels.Count < 30))
            throw new InvalidOperationException("The monitor is not as asked.");
    }

    /// <summary>
    /// The same two frames alternated in rounds in one process and one window (<c>interleaved monitor-window</c>):
    /// the monitor shown and hidden by F2 between the cases, each after frames that make it steady.
    /// </summary>
    public static void RunRounds(int rounds)
    {
        var (runtime, window, fonts, frame) = OpenWindow();
        void Drawn()
        {
            frame.Run();
            frame.Present();
        }
        new Rounds("Drawn frame over 1,000 waiting triggers, in a 540 x 960 window")
            .Add("monitor hidden (floor)", Drawn)
            .Add("monitor shown", Drawn)
            .Derive("shown minus hidden, ms", t => (t[1] - t[0]) * 1e3)
            .Run(rounds, 0.5, before: c => Show(runtime, frame, shown: c == 1));
        frame.Dispose();
        fonts.Dispose();
        window.Dispose();
        runtime.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frame.Dispose();
        _fonts.Dispose();
        _window.Dispose();
        _runtime.Dispose();
    }

    private void DrawnFrame()
    {
        _frame.Run();
        _frame.Present();
    }

    [Benchmark(Baseline = true)]
    public void DrawnFrameMonitorHidden() => DrawnFrame();

    [Benchmark]
    public void DrawnFrameMonitorShown() => DrawnFrame();
}
