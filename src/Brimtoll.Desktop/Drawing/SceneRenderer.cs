using System.Numerics;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Drawing;

/// <summary>
/// Draws the UI model in the engine's draw order: each graphic under its world transform (mapped onto the
/// window's canvas), in its own rectangle. Nothing is clipped at the canvas's edge: where the window is wider (or
/// taller) than the canvas, a card thrown off the screen flies on to the window's edge, and images that extend to
/// the edges (the background) fill the rest of the window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly List<Graphic> _order = new(256);
    private readonly FrameSignature _shown = new();
    private readonly RaylibGpuTextures _gpu = new();
    private readonly ImageDrawer _images;
    private readonly TextDrawer _texts;

    public SceneRenderer(FontLibrary fonts)
    {
        Textures = new TextureCache(_gpu);
        _images = new ImageDrawer(Textures, _gpu);
        _texts = new TextDrawer(fonts);
    }

    public TextureCache Textures { get; }

    public TextCache Texts => _texts.Cache;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Collects the frame's graphics in draw order; true when the picture differs from the one drawn last (or
    /// nothing has been drawn yet).
    /// </summary>
    public bool Prepare(Runtime runtime, in CanvasLayout canvas)
    {
        _order.Clear();
        DrawOrder.Collect(runtime.Scene, _order);
        return _shown.Update(_order, canvas);
    }

    /// <summary>Draws what <see cref="Prepare"/> collected.</summary>
    public void Draw(CanvasLayout canvas, double realTime)
    {
        var toWindow = canvas.ToWindowMatrix;
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            if (g.RectTransform is not { } rt)
                continue;
            var (min, max) = rt.LocalRect;
            var rect = new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            var toScreen = rt.WorldMatrix * toWindow;
            RaylibConvert.Push(toScreen);
            switch (g)
            {
                case Engine.Image image:
                    _images.Draw(image, rect, image.ExtendToEdges ? View(toScreen, canvas.Window) : null);
                    break;
                case TextGraphic text:
                    _texts.Draw(text, rect, realTime);
                    break;
            }
            Rlgl.PopMatrix();
        }
        Drawn = _order.Count;
        Textures.EndFrame();
        _texts.EndFrame();
    }

    /// <summary>The window's rectangle in an element's own coordinates; none when the element is turned (then it is drawn as it is).</summary>
    private static PixelRect? View(Matrix3x2 toScreen, Vector2 window)
    {
        if (MathF.Abs(toScreen.M12) > 1e-4f || MathF.Abs(toScreen.M21) > 1e-4f || !Matrix3x2.Invert(toScreen, out var toLocal))
            return null;
        var a = Vector2.Transform(Vector2.Zero, toLocal);
        var b = Vector2.Transform(window, toLocal);
        return new PixelRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public void Dispose() => Textures.Dispose();
}
