using BenchmarkDotNet.Attributes;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Settings;
using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Benchmarks.Authoring;

/// <summary>
/// The program's whole frame (input, step, drawing and showing it in a window, drawn every frame, no frame cap) over
/// the scene of 1,000 waiting triggers of <see cref="InspectorBenchmarks"/>, with the trigger inspector hidden and
/// shown with its lines drawn: the target is shown within 2 ms of hidden. The scene's objects have no elements, so
/// the hidden frame draws next to nothing and the difference is the inspector's. It opens a window, so it needs a
/// display: <c>xvfb-run -a dotnet run -c Release --project bench/Brimtoll.Benchmarks -- --filter '*InspectorWindow*'</c>.
/// </summary>
[MemoryDiagnoser]
public class InspectorWindowBenchmarks
{
    private Runtime _runtime = null!;
    private Window _window = null!;
    private FontLibrary _fonts = null!;
    private Frame _frame = null!;

    [GlobalSetup(Target = nameof(DrawnFrameInspectorHidden))]
    public void SetupHidden() => Open(shown: false);

    [GlobalSetup(Target = nameof(DrawnFrameInspectorShown))]
    public void SetupShown() => Open(shown: true);

    private void Open(bool shown)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This benchmark opens a window: run it under xvfb-run (or with a display).");
        Log.SetSinks();
        _runtime = InspectorBenchmarks.Build();
        _window = new Window(new DesktopSettings(540, 960, TargetFps: 0, VSync: false, HighDpi: false, Font: null, BoldFont: null), null);
        _fonts = FontLibrary.Open(null, null);
        _frame = new Frame(_runtime, _fonts) { AlwaysDraw = true };
        if (shown)
        {
            _runtime.Input.Queue.Tap(Key.F2);
            _frame.Inspector.TakeInput(_runtime.Input.Queue);
            _runtime.Input.Queue.Clear();
        }
        for (int i = 0; i < 60; i++)
            DrawnFrame();
        if (_frame.Inspector.Shown != shown || (shown && _frame.OverlayLabels.Count < 30))
            throw new InvalidOperationException("The inspector is not as asked.");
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
    public void DrawnFrameInspectorHidden() => DrawnFrame();

    [Benchmark]
    public void DrawnFrameInspectorShown() => DrawnFrame();
}
