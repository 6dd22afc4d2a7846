using System.Diagnostics;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Bench;

/// <summary>
/// Frame-time benchmark, both halves in one run and one window with no frame cap: the benchmark screen through
/// the whole program (input, step, scene drawing), then the same sprites and texts drawn by a hand-written
/// loop. Reports mean frame times, their ratio, managed bytes allocated per steady frame and the time from
/// process start to the first drawn frame.
/// </summary>
internal static class FrameBench
{
    public const string Scene = "tests/bench";
    private const int WarmUp = 120;

    public static int Run(Options options, string content)
    {
        using var startup = Startup.Open(content, builtInServer: false);
        var runtime = startup.Runtime;
        // A frame cap or vertical sync would add waiting to both halves and pull their ratio
        // towards 1.
        var settings = startup.Desktop with { TargetFps = 0, VSync = false };
        DisplayCheck.Ensure(options.Arguments);
        using var window = new Window(settings, options.Size);
        using var fonts = FontLibrary.Open(settings.Font, settings.BoldFont);
        using var frame = new Frame(runtime, fonts) { AlwaysDraw = true };
        // The default scene name stands for the benchmark screen here, so `--scene main` opens
        // that one too.
        new SceneLoader(new ContentLibrary(content)).Load(runtime, ContentFolder.ScenePath(options.Scene == Options.DefaultScene ? Scene : options.Scene));

        frame.Run();
        frame.Present();
        double startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        for (int i = 0; i < WarmUp; i++)
        {
            frame.Run();
            frame.Present();
        }
        int layouts = frame.Renderer.Texts.Layouts, uploads = frame.Renderer.Textures.Uploads;
        var watch = new Stopwatch();
        // Read after the stopwatch is created, so that object is not counted; only this thread's
        // allocations are.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < options.BenchFrames; i++)
        {
            frame.Run();
            frame.Present();
        }
        double programMs = watch.Elapsed.TotalMilliseconds / options.BenchFrames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Unchanged counters mean that no text was laid out and no texture uploaded during the
        // timed frames, which tells how to read the allocation figure.
        bool steady = frame.Renderer.Texts.Layouts == layouts && frame.Renderer.Textures.Uploads == uploads;

        using var hand = new HandDrawnScreen(runtime, frame.Canvas, fonts);
        for (int i = 0; i < WarmUp; i++)
            DrawHand(hand);
        watch.Restart();
        for (int i = 0; i < options.BenchFrames; i++)
            DrawHand(hand);
        double handMs = watch.Elapsed.TotalMilliseconds / options.BenchFrames;

        Console.Out.WriteLine($"@bench frames {options.BenchFrames} graphics {frame.Renderer.Drawn} hand-commands {hand.Commands}");
        Console.Out.WriteLine($"@bench program {programMs:0.000} ms/frame");
        Console.Out.WriteLine($"@bench hand-written {handMs:0.000} ms/frame");
        // Above 1 the program is slower than the hand-written loop: 0.6 ms against 0.5 ms prints
        // 1.200.
        Console.Out.WriteLine($"@bench ratio {programMs / handMs:0.000}");
        Console.Out.WriteLine($"@bench allocated {allocated / (double)options.BenchFrames:0.##} bytes/frame ({allocated} bytes in {options.BenchFrames} frames; layouts and uploads {(steady ? "none" : "some")})");
        Console.Out.WriteLine($"@bench first-frame {startMs:0} ms after process start");
        return 0;
    }

    private static void DrawHand(HandDrawnScreen hand)
    {
        Raylib.BeginDrawing();
        hand.Draw();
        Raylib.EndDrawing();
    }
}
