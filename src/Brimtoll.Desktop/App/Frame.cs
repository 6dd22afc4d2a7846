using Brimtoll.Desktop.Drawing;
using Brimtoll.Desktop.Input;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Overlay;
using Brimtoll.Desktop.PostProcess;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>
/// One frame of the program: take the window's input into the engine's queue and step the runtime by the real
/// time that passed. The runtime's last stage is this frame's drawing (<see cref="IFrameStage"/>): the scene,
/// the overlay and the post-process passes. Presenting (and the wait for the frame rate) is
/// <see cref="Present"/>, so a test can read the finished frame first.
/// </summary>
internal sealed class Frame : IFrameStage, IDisposable
{
    private readonly Runtime _runtime;
    private readonly SystemClock _clock;
    private readonly RaylibInput _input;
    private readonly SceneRenderer _renderer;
    private readonly OverlayPass _overlay;
    private readonly PostProcessStage _post = new();
    private CanvasLayout _canvas;

    public Frame(Runtime runtime, FontLibrary fonts)
    {
        _runtime = runtime;
        _clock = new SystemClock(runtime);
        _input = new RaylibInput(runtime.Input.Queue);
        _renderer = new SceneRenderer(fonts);
        _overlay = new OverlayPass(fonts);
        runtime.Draw = this;
        Layout();
    }

    public SceneRenderer Renderer => _renderer;

    public CanvasLayout Canvas => _canvas;

    public long Count { get; private set; }

    /// <summary>Input, step and drawing of one frame; the frame is not shown yet.</summary>
    public void Run()
    {
        Layout();
        _input.Poll(_canvas);
        _clock.Tick();
        Count++;
    }

    void IFrameStage.RunFrame(Runtime runtime)
    {
        Raylib.BeginDrawing();
        var render = Window.RenderSize;
        bool post = _post.Begin(_runtime, (int)render.X, (int)render.Y);
        // Into a render image the frame is drawn in framebuffer pixels; on the window the layer scales for us.
        var canvas = post ? CanvasLayout.For(render) : _canvas;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Draw(_runtime, canvas, _runtime.Clock.RealTime);
        _overlay.Draw(_runtime, canvas.ToWindowMatrix);
        if (post)
            _post.Finish();
    }

    public static void Present() => Raylib.EndDrawing();

    /// <summary>Follows the window's size: the runtime's screen is the canvas's logical size.</summary>
    private void Layout()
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
        _post.Dispose();
        _renderer.Dispose();
    }
}
