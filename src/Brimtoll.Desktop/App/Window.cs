using System.Diagnostics;
using System.Numerics;
using Brimtoll.Desktop.Settings;
using Brimtoll.Desktop.Windowing;
using Log = Engine.Log;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>The program's one native window: resizable, titled, paced by the settings' frame rate and vertical sync.</summary>
internal sealed class Window : IDisposable
{
    public const string Title = "Brimtoll Cards";

    /// <summary>The game's icon in the content folder (made by tools/make-icon.py).</summary>
    public const string IconFile = "icon.png";

    private readonly PlacementFile? _placement;

    /// <param name="dataFolder">Where the window's place is kept between starts; none: it opens at its default place and size.</param>
    public Window(DesktopSettings settings, (int Width, int Height)? size, string? contentFolder = null, string? dataFolder = null)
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
        var system = new RaylibWindowSystem();
        FullScreen = new FullScreenSwitch(system);
        _placement = dataFolder is null ? null : new PlacementFile(dataFolder);
        // A size asked for on the command line wins over the remembered one.
        if (size is null && _placement is not null)
            WindowPlaces.Restore(system, _placement);
        if (settings.FullScreen)
            FullScreen.Toggle();
    }

    public FullScreenSwitch FullScreen { get; }

    private long _toggledAt;

    /// <summary>
    /// Runs after each frame's input is read, told whether it held F11 or Alt+Enter (full screen changes once all of
    /// it has been read); true when the window changed size and the frame must be laid out again.
    /// </summary>
    public bool AfterInput(bool toggleAsked)
    {
        if (_toggledAt != 0)
        {
            // The frame after the toggle was shown by the last Present, before this frame's input.
            Log.Info($"Window: the first frame after the full-screen toggle shown {Stopwatch.GetElapsedTime(_toggledAt).TotalMilliseconds:0.0} ms after it.");
            _toggledAt = 0;
        }
        if (!toggleAsked)
            return false;
        _toggledAt = Stopwatch.GetTimestamp();
        FullScreen.Toggle();
        return true;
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

    public void Dispose()
    {
        _placement?.Write(FullScreen.Windowed);
        Raylib.CloseWindow();
    }
}
