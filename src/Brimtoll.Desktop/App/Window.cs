using System.Numerics;
using Brimtoll.Desktop.Settings;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>The program's one native window: resizable, titled, paced by the settings' frame rate and vertical sync.</summary>
internal sealed class Window : IDisposable
{
    public const string Title = "Brimtoll Cards";

    /// <summary>The game's icon in the content folder (made by tools/make-icon.py).</summary>
    public const string IconFile = "icon.png";

    public Window(DesktopSettings settings, (int Width, int Height)? size, string? contentFolder = null)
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
        if (contentFolder is not null)
            SetIcon(Path.Combine(contentFolder, IconFile));
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (it ends editing an input field), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
    }

    // A content folder without the icon (a test's or an author's) keeps the desktop's default icon. On macOS the
    // window layer ignores this; the app bundle's icon shows there.
    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
            return;
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
            return;
        // The window layer takes an icon only as 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The size drawing and the mouse use (window coordinates).</summary>
    public static Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The framebuffer's size in pixels (larger than <see cref="Size"/> on high-DPI screens).</summary>
    public static Vector2 RenderSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The window's close button, or a termination signal (<see cref="TerminationSignal"/>).</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose() || TerminationSignal.Requested;

    public void Dispose() => Raylib.CloseWindow();
}
