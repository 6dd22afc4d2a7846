using System.Numerics;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.PostProcess;

/// <summary>
/// Runs the frame through the live <see cref="IPostProcessHandler"/>s of the scene. With none, the frame is drawn
/// straight to the window. With some, the scene and overlay are drawn into a render image, each handler reads
/// the frame so far and writes the other of two images (ping-pong), and the last one written is shown.
/// </summary>
internal sealed class PostProcessStage : IDisposable
{
    private readonly List<IPostProcessHandler> _handlers = new();
    private readonly RaylibRenderImages _images = new();
    private RenderImage? _frame;
    private int _width, _height;

    /// <summary>
    /// Whether this frame goes through handlers (or, with <paramref name="always"/>, through the frame image of this
    /// size anyway: a render scale); if so, drawing goes to the frame image until <see cref="Finish"/>.
    /// </summary>
    public bool Begin(Runtime runtime, int width, int height, bool always = false)
    {
        _handlers.Clear();
        runtime.Scene.CollectLive(_handlers);
        if (_handlers.Count == 0 && !always)
            return false;
        _width = width;
        _height = height;
        _frame = _images.GetTemporary(width, height);
        Raylib.BeginTextureMode(((RaylibRenderImage)_frame).Target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        return true;
    }

    /// <summary>Ends the drawing into the frame image, runs the handlers and draws the result into the window.</summary>
    public void Finish()
    {
        Raylib.EndTextureMode();
        var source = _frame!;
        var spare = _images.GetTemporary(_width, _height);
        for (int i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i].OnRenderImage(source, spare, _images);
            }
            catch (Exception ex)
            {
                Guard.Fault("post-process", _handlers[i], "OnRenderImage", ex, "mend the pass; the frame is shown without it");
                continue;
            }
            (source, spare) = (spare, source);
        }
        var shown = ((RaylibRenderImage)source).Target.Texture;
        Raylib.DrawTexturePro(shown, new Rectangle(0, 0, shown.Width, -shown.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        _images.EndFrame(_width, _height);
        _frame = null;
    }

    public void Dispose() => _images.Dispose();
}
