using System.Diagnostics;
using Brimtoll.Desktop.Drawing;
using Brimtoll.Desktop.Input;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Overlay;
using Brimtoll.Desktop.PostProcess;
using Brimtoll.Desktop.Quality;
using Brimtoll.Desktop.Replay;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>
/// One frame of the program: one step of the runtime, by the real time that passed or, in test mode, by a fixed
/// frame time. The program's own work is stages of the runtime's frame (<see cref="DesktopStages"/>): it begins by
/// showing the frame drawn last (<see cref="Present"/>, with the wait for the frame rate and the window's events),
/// then takes the window's input into the engine's queue; the runtime's drawing stage is this frame's drawing
/// (<see cref="IFrameStage"/>): the scene, the overlay and the post-process passes. A drawn frame is shown when the
/// next one begins, so a test or a screenshot reads the finished frame first.
/// <para>
/// A frame that would draw the same picture as the one on screen is not drawn (nothing changed: no graphic moved,
/// changed colour, text or sprite, the window kept its size and focus, no overlay or effect runs, no text field
/// blinks its caret). While nothing moves either (no clip playing, no pointer held, no input), the program then
/// waits a thirtieth of a second between frames instead of a frame time: the idle screen costs next to nothing,
/// and the first event or animation brings the full frame rate back.
/// </para>
/// </summary>
internal sealed class Frame : IFrameStage, IDesktopFrame, IDisposable
{
    private readonly Runtime _runtime;
    private readonly Window? _window;
    private readonly SystemClock _clock;
    private readonly RaylibInput _raylibInput;
    private readonly SceneRenderer _renderer;
    private readonly OverlayPass _overlay;
    private readonly PostProcessStage _post = new();
    private readonly List<IOverlayHandler> _overlays = new();
    private readonly List<IPostProcessHandler> _effects = new();
    private readonly TriggerMonitorPanel _monitor = new();
    private readonly List<IOverlayTool> _tools = new();
    private readonly Stopwatch _sincePoll = Stopwatch.StartNew();
    private double _frameSeconds, _seconds;
    private CanvasLayout _canvas;
    private bool _focused, _input, _qualityChanged, _toolsShown;

    /// <summary>Seconds between frames while nothing moves and nothing is drawn.</summary>
    public const double IdleSeconds = 1.0 / 30;

    /// <param name="fixedStep">Seconds every frame lasts for the game (test mode); none: the measured time.</param>
    /// <param name="targetFps">The frame rate paced to (0: none), for frames that are not drawn.</param>
    /// <param name="window">The open window, which F11 and Alt+Enter switch to full screen and back; none: those keys do nothing.</param>
    public Frame(Runtime runtime, FontLibrary fonts, double? fixedStep = null, int targetFps = 0, Window? window = null)
    {
        _runtime = runtime;
        _window = window;
        _clock = new SystemClock(runtime);
        FixedStep = fixedStep;
        _frameSeconds = targetFps > 0 ? 1.0 / targetFps : 0.001;
        _raylibInput = new RaylibInput(runtime.Input.Queue);
        _renderer = new SceneRenderer(fonts);
        _overlay = new OverlayPass(fonts);
        _tools.Add(_monitor);
        runtime.Draw = this;
        DesktopStages.Register(runtime.Stages, this);
        Layout();
    }

    public TriggerMonitorPanel Monitor => _monitor;

    /// <summary>The overlay's labels of the last drawn frame (the test mode's text readout).</summary>
    public IReadOnlyList<OverlayLabel> OverlayLabels => _overlay.Labels;

    /// <summary>Adds a tool of the program's own to the overlay.</summary>
    public void AddTool(IOverlayTool tool) => _tools.Add(tool);

    public SceneRenderer Renderer => _renderer;

    /// <summary>Seconds every frame lasts for the game (test mode, the frame benchmark); none: the measured time.</summary>
    public double? FixedStep { get; set; }

    public CanvasLayout Canvas => _canvas;

    /// <summary>The quality settings the window follows (frame rate, vertical sync, render scale); none: the settings' own.</summary>
    public WindowQuality? Quality { get; init; }

    /// <summary>Frames run so far.</summary>
    public long Count { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long Drawn { get; private set; }

    /// <summary>Draw every frame, changed or not (the frame benchmark).</summary>
    public bool AlwaysDraw { get; init; }

    /// <summary>Something moves: a clip plays, the pointer is held, or input arrived for the last frame.</summary>
    public bool Moving => _input || _runtime.Input.PointerPressed || _runtime.Animation.IsAnyPlaying;

    /// <summary>A frame has been drawn and not shown yet: <see cref="Present"/> shows it.</summary>
    public bool Pending { get; private set; }

    /// <summary>The open screen's hot reload (<c>--watch</c>): polled at the start of each frame.</summary>
    public Authoring.HotReload? Hot { get; set; }

    /// <summary>The built-in game server, whose log lines each frame moves into the program's log.</summary>
    public GameServer.BuiltInServer? Server { get; set; }

    /// <summary>Runs once the first frame has been drawn (its time logged, the built-in server started).</summary>
    public Action? FirstFrame { get; set; }

    /// <summary>Writes every frame's length and input (<c>--record</c>).</summary>
    public SessionRecorder? Recorder { get; set; }

    /// <summary>Plays a recording back instead of the window's input and the measured time (<c>--replay</c>).</summary>
    public SessionPlayer? Player { get; set; }

    /// <summary>One frame: the runtime's step, the program's stages in it; its drawing is shown when the next one begins.</summary>
    public void Run()
    {
        _seconds = FixedStep ?? _clock.Measure();
        _runtime.Step(_seconds);
    }

    void IDesktopFrame.HotReload() => Hot?.Poll();

    // The platform services' completions come back on the main thread, between frames.
    void IDesktopFrame.Completions() => _runtime.Services.Get<MainThreadQueue>()?.RunPending();

    void IDesktopFrame.Quality()
    {
        // Quality changed by the last frame (or a screen just loaded) holds from this one on, drawn afresh.
        if (Quality?.Apply() == true)
        {
            _frameSeconds = Quality.FrameSeconds ?? 0.001;
            _qualityChanged = true;
        }
    }

    void IDesktopFrame.PlatformInput()
    {
        if (Player is { } player)
        {
            Replay(player);
            return;
        }
        _input = _raylibInput.Poll(_canvas);
        if (_window?.AfterInput(_raylibInput.FullScreenAsked) == true)
            Layout();
        _monitor.TakeInput(_runtime.Input.Queue);
        Recorder?.Capture(_runtime.Input.Queue);
    }

    void IDesktopFrame.FrameEnd()
    {
        Recorder?.EndFrame(_seconds, _runtime.ScreenSize);
        if (++Count == 1)
            FirstFrame?.Invoke();
    }

    void IDesktopFrame.LogDrain() => Server?.DrainLog();

    // The recording's input, frame length and canvas size; the window's own input is left alone.
    private void Replay(SessionPlayer player)
    {
        var queue = _runtime.Input.Queue;
        // A recording played to its end leaves the frames after it without time.
        if (!player.Next(queue, out double seconds, out var screen))
        {
            _runtime.SetFrameLength(0);
            return;
        }
        if (_runtime.ScreenSize != screen)
            _runtime.ScreenSize = screen;
        _input = queue.Count > 0;
        _runtime.SetFrameLength(seconds);
    }

    void IFrameStage.RunFrame(Runtime runtime)
    {
        bool changed = _renderer.Prepare(runtime, _canvas);
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            changed = true;
        }
        if (_qualityChanged)
        {
            _qualityChanged = false;
            changed = true;
        }
        // A tool that was just hidden leaves a frame to draw without it.
        bool tools = ToolsShown();
        changed |= tools != _toolsShown;
        _toolsShown = tools;
        if (changed || AlwaysDraw || MustDraw())
        {
            DrawNow();
            Drawn++;
        }
    }

    /// <summary>
    /// Draws the scene as it is now, without a step, unless the drawn frame is still waiting to be shown (for a
    /// screenshot after a frame that was not drawn; not counted in <see cref="Drawn"/>).
    /// </summary>
    public void Redraw()
    {
        if (Pending)
            return;
        _renderer.Prepare(_runtime, _canvas);
        DrawNow();
    }

    // Overlays and effects may change what they draw at any time; a blinking caret does by itself.
    private bool MustDraw()
    {
        if (_runtime.Input.FocusedTarget is not null)
            return true;
        if (_toolsShown)
            return true;
        _overlays.Clear();
        _runtime.Scene.CollectLive(_overlays);
        if (_overlays.Count > 0)
            return true;
        _effects.Clear();
        _runtime.Scene.CollectLive(_effects);
        return _effects.Count > 0;
    }

    private bool ToolsShown()
    {
        for (int i = 0; i < _tools.Count; i++)
        {
            if (_tools[i].Shown)
                return true;
        }
        return false;
    }

    private void DrawNow()
    {
        Raylib.BeginDrawing();
        var render = Window.RenderSize;
        // A render scale other than 1 draws the frame into an image of that scale, shown stretched over the window.
        var plan = Quality?.Plan;
        var (width, height) = plan?.RenderSize((int)render.X, (int)render.Y) ?? ((int)render.X, (int)render.Y);
        bool post = _post.Begin(_runtime, width, height, always: plan is { RenderScale: not 1f });
        // Into a render image the frame is drawn in its pixels; on the window the layer scales for us.
        var canvas = post ? CanvasLayout.For(new System.Numerics.Vector2(width, height)) : _canvas;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Draw(canvas, _runtime.Clock.RealTime);
        _overlay.Draw(_runtime, canvas.ToWindowMatrix);
        _overlay.DrawTools(_tools, _runtime, canvas.ToWindowMatrix);
        if (post)
            _post.Finish();
        Pending = true;
    }

    /// <summary>
    /// Shows the drawn frame, waits for the frame rate and takes the window's events for the frame that begins:
    /// the first stage of every frame, and what a loop calls once as it leaves so its last frame is seen. After a
    /// frame that was not drawn it waits a frame time while something moves, else <see cref="IdleSeconds"/> (in
    /// test mode, and before the first frame, not at all), then takes the events.
    /// </summary>
    public void Present()
    {
        if (Pending)
        {
            Pending = false;
            Raylib.EndDrawing();
        }
        else
        {
            if (FixedStep is null && Count > 0)
            {
                double wait = (Moving ? _frameSeconds : IdleSeconds) - _sincePoll.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            Raylib.PollInputEvents();
        }
        _sincePoll.Restart();
    }

    /// <summary>Follows the window's size: the runtime's screen is the canvas's logical size.</summary>
    public void Layout()
    {
        var canvas = CanvasLayout.For(Window.Size);
        if (canvas == _canvas)
            return;
        _canvas = canvas;
        if (_runtime.ScreenSize != canvas.Logical)
            _runtime.ScreenSize = canvas.Logical;
    }

    public void Dispose()
    {
        if (ReferenceEquals(_runtime.Draw, this))
            _runtime.Draw = null;
        DesktopStages.Unregister(_runtime.Stages);
        _post.Dispose();
        _renderer.Dispose();
    }
}
