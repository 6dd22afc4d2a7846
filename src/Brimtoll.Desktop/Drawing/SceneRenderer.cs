/*
 * Turns the scene's graphics into draw calls, once per Draw. DrawOrder fills a reused list, then
 * each graphic with a rectangle gets its own matrix on the drawing stack and goes to the image or
 * the text drawer. Both drawers look things up in caches that outlive the frame, and Draw ends by
 * telling those caches that the frame is over.
 */
using System.Numerics;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Drawing;

/// <summary>
/// Draws the UI model in the engine's draw order: each graphic under its world transform (mapped onto the
/// window's canvas), in its own rectangle. The canvas is clipped, so nothing spills onto the bars.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly List<Graphic> _order = new(256);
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

    public void Draw(Runtime runtime, CanvasLayout canvas, double realTime)
    {
        _order.Clear();
        DrawOrder.Collect(runtime.Scene, _order);
        var toWindow = canvas.ToWindowMatrix;
        var clip = new Rectangle(canvas.Offset.X, canvas.Offset.Y, canvas.Logical.X * canvas.Scale, canvas.Logical.Y * canvas.Scale);
        // The scissor takes whole window pixels: an offset of 10.5 starts at 10 and a width of
        // 540.2 becomes 541.
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            // Skipping here, before the push, keeps pushes and pops paired.
            if (g.RectTransform is not { } rt)
                continue;
            var (min, max) = rt.LocalRect;
            var rect = new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            // Row vectors apply the left matrix first: local to canvas, then canvas to window.
            // Swapped, the canvas scale and offset would act before the graphic's own placement.
            RaylibConvert.Push(rt.WorldMatrix * toWindow);
            switch (g)
            {
                case Engine.Image image:
                    _images.Draw(image, rect);
                    break;
                case TextGraphic text:
                    _texts.Draw(text, rect, realTime);
                    break;
            }
            Rlgl.PopMatrix();
        }
        Raylib.EndScissorMode();
        Drawn = _order.Count;
        // Ageing comes after the loop, when the textures drawn this frame already carry its number
        // and so count as fresh.
        Textures.EndFrame();
        _texts.Cache.EndFrame();
    }

    public void Dispose() => Textures.Dispose();
}
