using System.Diagnostics;
using System.Runtime.InteropServices;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Audio;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Services;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.TestHost.Bench;

/// <summary>
/// Frame-time benchmark of the game's own screen in one window with no frame cap: the menu, and the warm-up table
/// with a card in flight (thrown, then taken back, over and over), each through the whole program (input, step,
/// scene drawing) and as the same sprites and texts drawn by a hand-written loop, the two halves taking turns in
/// rounds so that a shared machine's swings fall on both. Each frame is split into the program's own work, the
/// rendering the window layer was given (flushed and waited for) and the buffer swap. Reports the halves, their
/// ratios, managed bytes per steady frame, how many pixels the two halves draw differently and the first frame's
/// time from process start. With --scene, that screen as it stands after its first frames.
/// </summary>
internal static class FrameBench
{
    private const int WarmUp = 120;
    private const int Step60 = 60;
    // Frames of a throw measured while the card flies; the rest of the second it takes is run unmeasured.
    private const int FlightFrames = 20;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private static bool _canFinish = OperatingSystem.IsLinux();

    public static int Run(Options options, string content)
    {
        using var startup = Startup.Open(content, builtInServer: false);
        var runtime = startup.Runtime;
        var settings = startup.Desktop with { TargetFps = 0, VSync = false, Mute = true };
        var library = new ContentLibrary(content);
        runtime.Services.Set(library);
        DisplayCheck.Ensure(options.Arguments);
        using var window = new Window(settings, options.Size, content);
        using var fonts = FontLibrary.Open(settings.Font, settings.BoldFont);
        var audio = RaylibAudio.Open(mute: true);
        runtime.Services.Set<IAudioOutput>(audio);
        DesktopServices.Attach(runtime, library, startup.Settings);
        // Every frame lasts a 60th of a second for the game, so both halves see the same moments whatever the machine.
        using var frame = new Frame(runtime, fonts, 1.0 / Step60, window: window) { AlwaysDraw = true };
        bool custom = options.Scene != Options.DefaultScene;
        new SceneLoader(library).Load(runtime, ContentFolder.ScenePath(options.Scene));

        frame.Run();
        frame.Present();
        double startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"@bench first-frame {startMs:0} ms after process start (scene {options.Scene})");
        Console.Out.WriteLine($"@bench frames {options.BenchFrames} per half per screen, in rounds; ms per frame: the half's own work (input, step, draw calls), the rendering it asked for (flushed and waited for), the buffer swap");

        for (int i = 0; i < WarmUp; i++)
            Show(frame);
        if (custom)
        {
            Measure(options.Scene, frame, runtime, fonts, options.BenchFrames, 50, () => { });
            return 0;
        }
        if (!Until(frame, runtime, "Quick Warm-Up", 600))
            return Fail("the menu's Quick Warm-Up button never showed");
        Measure("menu", frame, runtime, fonts, options.BenchFrames, 50, () => { });

        Press(runtime, "Quick Warm-Up");
        if (!Until(frame, runtime, "0 / 12", 600))
            return Fail("the warm-up table never showed");
        // The first card is dealt; from then on every round throws the top card and takes it back.
        Throw(frame, runtime, Key.Right);
        bool back = false;
        Measure("table, a card in flight", frame, runtime, fonts, options.BenchFrames, FlightFrames, () =>
        {
            // The rest of the last flight, unmeasured, then the next: a throw, then an undo bringing it back.
            for (int i = FlightFrames; i < Step60; i++)
                Show(frame);
            runtime.Input.Queue.Tap(back ? Key.Backspace : Key.Right);
            back = !back;
        }, snapshotAfter: 8);
        return 0;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("error: benchmark: " + why);
        return 1;
    }

    /// <summary>
    /// Rounds of <paramref name="perRound"/> frames, the program's half first in odd rounds and the hand-written
    /// half first in even ones; <paramref name="next"/> readies each round (unmeasured). The hand-written screen is
    /// captured <paramref name="snapshotAfter"/> frames into the first round, so it shows what the program shows then.
    /// </summary>
    private static void Measure(string name, Frame frame, Runtime runtime, FontLibrary fonts, int frames, int perRound, Action next, int snapshotAfter = 0)
    {
        next();
        for (int i = 0; i < snapshotAfter; i++)
            Show(frame);
        using var hand = new HandDrawnScreen(runtime, frame.Canvas, fonts);
        var (differ, total) = CompareDrawn(frame, hand, name);
        for (int i = 0; i < WarmUp; i++)
            Hand(hand);

        int rounds = Math.Max(1, frames / perRound);
        var marks = new FrameMarks(runtime);
        using var stages = Environment.GetEnvironmentVariable("BENCH_STAGES") == "1" ? new StageTimes(runtime) : null;
        var program = new Split();
        var drawn = new Split();
        long allocated = 0;
        int layouts = frame.Renderer.Texts.Layouts, uploads = frame.Renderer.Textures.Uploads;
        for (int round = 0; round < rounds; round++)
        {
            if (round > 0)
                next();
            for (int half = 0; half < 2; half++)
            {
                if ((half == 0) == (round % 2 == 0))
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    marks.On = true;
                    if (stages is not null)
                        stages.On = true;
                    for (int i = 0; i < perRound; i++)
                    {
                        // The frame begins by showing the one before (the swap), then does its own work and drawing.
                        long t0 = Stopwatch.GetTimestamp();
                        frame.Run();
                        program.Add(marks.Worked - marks.Shown, Stopwatch.GetTimestamp() - marks.Worked, marks.Shown - t0);
                    }
                    marks.On = false;
                    if (stages is not null)
                        stages.On = false;
                    // The half's last frame is shown before the other half draws.
                    long s0 = Stopwatch.GetTimestamp();
                    frame.Present();
                    program.Add(0, 0, Stopwatch.GetTimestamp() - s0);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                }
                else
                {
                    for (int i = 0; i < perRound; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        Raylib.BeginDrawing();
                        hand.Draw();
                        long t1 = Stopwatch.GetTimestamp();
                        Finish();
                        long t2 = Stopwatch.GetTimestamp();
                        Raylib.EndDrawing();
                        drawn.Add(t1 - t0, t2 - t1, Stopwatch.GetTimestamp() - t2);
                    }
                }
            }
        }
        marks.Dispose();
        bool steady = frame.Renderer.Texts.Layouts == layouts && frame.Renderer.Textures.Uploads == uploads;
        int n = rounds * perRound;
        Console.Out.WriteLine($"@bench {name}: {rounds} rounds of {perRound} frames, {frame.Renderer.Drawn} graphics, {hand.Commands} hand-written commands");
        Console.Out.WriteLine($"@bench {name}: program      {program.Show(n)}");
        Console.Out.WriteLine($"@bench {name}: hand-written {drawn.Show(n)}");
        Console.Out.WriteLine($"@bench {name}: ratio program/hand-written: own work {program.Work / drawn.Work:0.00}, before the swap {program.BeforeSwap / drawn.BeforeSwap:0.00}, whole frame {program.Whole / drawn.Whole:0.00}");
        if (stages is not null)
            Console.Out.WriteLine($"@bench {name}: stages {stages.Show()}");
        Console.Out.WriteLine($"@bench {name}: allocated {allocated / (double)n:0.##} bytes/frame (layouts and uploads while measured: {(steady ? "none" : "some")})");
        Console.Out.WriteLine($"@bench {name}: pixels drawn differently by the two halves: {differ} of {total}");
    }

    /// <summary>A frame of the program, unmeasured; it is shown as the next one begins.</summary>
    private static void Show(Frame frame) => frame.Run();

    private static void Hand(HandDrawnScreen hand)
    {
        Raylib.BeginDrawing();
        hand.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>Hands the batched drawing to the GPU and waits for it, so that what follows is the swap alone.</summary>
    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (_canFinish)
        {
            try
            {
                GlFinish();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _canFinish = false;
            }
        }
    }

    /// <summary>The program's frame as it is now and the hand-written one, read back before either is shown; pixels that differ.</summary>
    private static (int Differ, int Total) CompareDrawn(Frame frame, HandDrawnScreen hand, string name)
    {
        // BENCH_SHOTS names a folder for both frames as pictures, to see where they differ.
        var shots = Environment.GetEnvironmentVariable("BENCH_SHOTS");
        string? Shot(string half) => string.IsNullOrEmpty(shots) ? null : Path.Combine(shots, $"{new string(name.Where(char.IsLetter).ToArray())}-{half}.png");
        frame.Redraw();
        var ours = ReadBack(Shot("program"));
        frame.Present();
        Raylib.BeginDrawing();
        hand.Draw();
        var theirs = ReadBack(Shot("hand-written"));
        Raylib.EndDrawing();
        int differ = 0;
        for (int i = 0; i + 3 < ours.Length && i + 3 < theirs.Length; i += 4)
        {
            if (ours[i] != theirs[i] || ours[i + 1] != theirs[i + 1] || ours[i + 2] != theirs[i + 2])
                differ++;
        }
        return (differ, ours.Length / 4);
    }

    private static unsafe byte[] ReadBack(string? save)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (save is not null)
                Raylib.ExportImage(image, save);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Runs frames until a text ends with <paramref name="text"/>; false when it has not after <paramref name="frames"/>.</summary>
    private static bool Until(Frame frame, Runtime runtime, string text, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Find(runtime, text) is not null)
                return true;
            Show(frame);
        }
        return false;
    }

    private static TextGraphic? Find(Runtime runtime, string text)
    {
        var order = new List<Graphic>();
        DrawOrder.Collect(runtime.Scene, order);
        foreach (var g in order)
        {
            if (g is TextGraphic t && t.DrawColor.A > 0f && (t is RichTextLabel rich ? rich.PlainText : t.Text ?? "").EndsWith(text, StringComparison.Ordinal))
                return t;
        }
        return null;
    }

    /// <summary>A tap in the middle of the element showing <paramref name="label"/>, as the window's pointer would give it.</summary>
    private static void Press(Runtime runtime, string label)
    {
        var rect = Find(runtime, label)!.RectTransform!;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        runtime.Input.Queue.MovePointer(middle);
        runtime.Input.Queue.PressPointer(middle);
        runtime.Input.Queue.ReleasePointer(middle);
    }

    private static void Throw(Frame frame, Runtime runtime, Key key)
    {
        runtime.Input.Queue.Tap(key);
        for (int i = 0; i < Step60; i++)
            Show(frame);
    }

    /// <summary>Sums of a half's frames: its own work, the rendering it asked for, the swap.</summary>
    private sealed class Split
    {
        private long _work, _render, _swap;

        public void Add(long work, long render, long swap)
        {
            _work += work;
            _render += render;
            _swap += swap;
        }

        public double Work => Ms(_work);

        public double BeforeSwap => Ms(_work + _render);

        public double Whole => Ms(_work + _render + _swap);

        public string Show(int frames) =>
            $"{Ms(_work) / frames:0.000} own work + {Ms(_render) / frames:0.000} rendering = {Ms(_work + _render) / frames:0.000} before the swap, + {Ms(_swap) / frames:0.000} swap = {Ms(_work + _render + _swap) / frames:0.000} ms/frame";

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Stages of the program's frame that split it for the measure: after the last frame is shown, and at the end of
    /// the frame, where the rendering asked for is flushed and waited for.
    /// </summary>
    private sealed class FrameMarks : IDisposable
    {
        private const string AfterShown = "bench: shown", AtEnd = "bench: rendered";
        private readonly Runtime _runtime;

        public FrameMarks(Runtime runtime)
        {
            _runtime = runtime;
            runtime.Stages.InsertAfter(DesktopStages.Present, AfterShown, new CallStage(() => Shown = Stopwatch.GetTimestamp()));
            runtime.Stages.Add(AtEnd, new CallStage(() =>
            {
                Worked = Stopwatch.GetTimestamp();
                if (On)
                    Finish();
            }));
        }

        /// <summary>The rendering is waited for in measured frames only.</summary>
        public bool On { get; set; }

        public long Shown { get; private set; }

        public long Worked { get; private set; }

        public void Dispose()
        {
            _runtime.Stages.Remove(AfterShown);
            _runtime.Stages.Remove(AtEnd);
        }
    }
}
