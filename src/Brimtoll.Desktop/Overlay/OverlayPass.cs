using System.Numerics;
using Brimtoll.Desktop.Drawing;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Overlay;

/// <summary>
/// The immediate-mode overlay drawn after the scene, in canvas pixels: every live <see cref="IOverlayHandler"/>
/// in scene order draws its windows and labels through this. Windows are a translucent panel with an optional
/// title bar; labels are laid out each call into reused buffers, so a steady overlay allocates nothing.
/// </summary>
internal sealed class OverlayPass : IOverlay
{
    private const float TitleHeight = 18f;

    private readonly List<IOverlayHandler> _handlers = new();
    private readonly OverlayWindows _windows = new();
    private readonly GlyphPainter _painter;
    private readonly FontLibrary _fonts;
    private readonly TextLayout _layout = new();
    private readonly List<LayoutRun> _runs = new(1);
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[1];
    /// <summary>
    /// The id of the open window, or -1 for none. Label and DragArea test for zero or more, so
    /// window ids must not be negative.
    /// </summary>
    private int _window = -1;
    private PixelRect _windowRect;

    public OverlayPass(FontLibrary fonts)
    {
        _fonts = fonts;
        _painter = new GlyphPainter(fonts);
    }

    public Engine.Color Color { get; set; } = Engine.Color.White;

    public OverlayWindows Windows => _windows;

    /// <summary>The labels of the last drawn frame, in canvas pixels: the test mode's text readout lists them.</summary>
    public IReadOnlyList<OverlayLabel> Labels => _labels;

    private readonly List<OverlayLabel> _labels = new(64);

    public void Draw(Runtime runtime, Matrix3x2 toWindow)
    {
        _labels.Clear();
        _handlers.Clear();
        runtime.Scene.CollectLive(_handlers);
        if (_handlers.Count == 0)
            return;
        var input = runtime.Input;
        _windows.BeginFrame(input.PointerPosition, input.PointerPressed);
        RaylibConvert.Push(toWindow);
        for (int i = 0; i < _handlers.Count; i++)
        {
            Color = Engine.Color.White;
            _window = -1;
            try
            {
                _handlers[i].OnOverlay(this);
            }
            catch (Exception ex)
            {
                Guard.Fault("overlay", _handlers[i], "OnOverlay", ex, "mend the overlay handler; the other handlers still draw");
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>The program's own tools (monitor, reload errors), drawn over the scene's overlay handlers.</summary>
    public void DrawTools(IReadOnlyList<IOverlayTool> tools, Runtime runtime, Matrix3x2 toWindow)
    {
        bool any = false;
        for (int i = 0; i < tools.Count; i++)
            any |= tools[i].Shown;
        if (!any)
            return;
        RaylibConvert.Push(toWindow);
        for (int i = 0; i < tools.Count; i++)
        {
            if (!tools[i].Shown)
                continue;
            Color = Engine.Color.White;
            _window = -1;
            tools[i].Draw(this, runtime);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>A filled rectangle in canvas pixels (outside windows).</summary>
    public void Fill(PixelRect rect, Engine.Color color) => Raylib.DrawRectangleRec(rect.ToRaylib(), (color * Color).ToRaylib());

    /// <summary>A closed outline through four corners in canvas pixels: a highlighted element.</summary>
    public void Outline(ReadOnlySpan<Vector2> corners, Engine.Color color, float thickness)
    {
        var c = (color * Color).ToRaylib();
        for (int i = 0; i < corners.Length; i++)
            Raylib.DrawLineEx(corners[i], corners[(i + 1) % corners.Length], thickness, c);
    }

    /// <summary>
    /// Returns where the window really is this frame. The caller should pass that rectangle back
    /// next time: once the drag ends, Place returns whatever it is given, so a caller that kept the
    /// old one would see the window jump back.
    /// </summary>
    public PixelRect BeginWindow(int id, PixelRect rect, string title)
    {
        var placed = _windows.Place(id, rect);
        _window = id;
        _windowRect = placed;
        var panel = new Engine.Color(0.1f, 0.1f, 0.12f, 0.75f) * Color;
        Raylib.DrawRectangleRec(placed.ToRaylib(), panel.ToRaylib());
        Raylib.DrawRectangleLinesEx(placed.ToRaylib(), 1f, (new Engine.Color(1, 1, 1, 0.35f) * Color).ToRaylib());
        if (!string.IsNullOrEmpty(title))
        {
            Raylib.DrawRectangleRec(new Rectangle(placed.X, placed.Y, placed.Width, TitleHeight), (new Engine.Color(1, 1, 1, 0.15f) * Color).ToRaylib());
            // Label adds the window's corner itself, so the title starts at 0, 0; this works only
            // because the window fields were set above.
            Label(new PixelRect(0, 0, placed.Width, TitleHeight), title, new OverlayTextStyle(Engine.Color.White, 13f, TextAlignment.Center));
        }
        return placed;
    }

    public void EndWindow() => _window = -1;

    /// <summary>
    /// A label whose layout is kept in <paramref name="kept"/> and made again only when its text (by reference), size
    /// or style changes: for tools that draw many lines every frame.
    /// </summary>
    public void Label(PixelRect rect, string text, OverlayTextStyle style, OverlayLabelLayout kept)
    {
        if (string.IsNullOrEmpty(text))
            return;
        float x = rect.X, y = rect.Y;
        if (_window >= 0)
        {
            x += _windowRect.X;
            y += _windowRect.Y;
        }
        kept.Prepare(text, rect.Width, rect.Height, style, _fonts);
        _colors[0] = (style.TextColor * Color).ToRaylib();
        _painter.Paint(kept.Layout, kept.Runs, _colors, x, y);
        _labels.Add(new OverlayLabel(new PixelRect(x, y, rect.Width, rect.Height), text, style.TextColor * Color));
    }

    public void Label(PixelRect rect, string text, OverlayTextStyle style)
    {
        if (string.IsNullOrEmpty(text))
            return;
        float x = rect.X, y = rect.Y;
        if (_window >= 0)
        {
            x += _windowRect.X;
            y += _windowRect.Y;
        }
        _runs.Clear();
        _runs.Add(new LayoutRun(text, FontLibrary.Regular, style.FontSize, style.TextColor, false));
        _layout.Layout(_runs, rect.Width, rect.Height, style.Alignment, wrap: true, _fonts);
        _colors[0] = (style.TextColor * Color).ToRaylib();
        _painter.Paint(_layout, _runs, _colors, x, y);
        _labels.Add(new OverlayLabel(new PixelRect(x, y, rect.Width, rect.Height), text, style.TextColor * Color));
    }

    /// <summary>
    /// A grab made here shows from the next Place call, normally in the next frame, because this
    /// window has already been placed. Outside a window the call does nothing.
    /// </summary>
    public void DragArea(PixelRect rect)
    {
        if (_window >= 0)
            _windows.DragArea(_window, _windowRect, rect);
    }
}
