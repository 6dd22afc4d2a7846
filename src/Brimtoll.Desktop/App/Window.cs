using System.Numerics;
using Brimtoll.Desktop.Settings;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>The program's one native window: resizable, titled, paced by the settings' frame rate and vertical sync.</summary>
internal sealed class Window : IDisposable
{
    public const string Title = "Brimtoll Cards";

    public Window(DesktopSettings settings, (int Width, int Height)? size)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (settings.HighDpi)
            flags |= ConfigFlags.HighDpiWindow;
        // Multisampling can only be asked for when the window opens.
        if (settings.AntiAliasing > 0)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (w, h) = size ?? (settings.Width, settings.Height);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
            throw new StartupException("the window could not be opened (is there a display?).");
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (it ends editing an input field), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
    }

    /// <summary>The size drawing and the mouse use (window coordinates).</summary>
    public static Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The framebuffer's size in pixels (larger than <see cref="Size"/> on high-DPI screens).</summary>
    public static Vector2 RenderSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The window's close button, or a termination signal (<see cref="TerminationSignal"/>).</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose() || TerminationSignal.Requested;

    public void Dispose() => Raylib.CloseWindow();
}
