/*
 * Starts the game at its menu, finds its window by exact title, and reads the icon property back
 * from the X server over a second connection opened just for that. Window ids are valid across the
 * whole X server, so the id found by the search can be used on that connection.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The window carries the game's icon (content/icon.png) for the desktop's task bar and window list.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class IconWindowTests
{
    private readonly PrivateDisplay _display;

    public IconWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void The_window_has_the_game_s_icon_at_its_full_size()
    {
        using var app = GameScreen.Menu(_display);
        // The search waits until a window with this title exists and prints one decimal id per
        // line; the first is used.
        var window = app.Xdo("search", "--sync", "--name", "^Brimtoll Cards$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        Assert.Equal((256, 256), IconSize(_display.Name, ulong.Parse(window, CultureInfo.InvariantCulture)));
    }

    /// <summary>The first image of the window's _NET_WM_ICON (width, height), as the desktop reads it; (0, 0) without one.</summary>
    private static (long Width, long Height) IconSize(string display, ulong window)
    {
        var x = X11.XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            // With false the atom is created if missing, so a window without an icon is noticed
            // only by the property read below.
            var atom = X11.XInternAtom(x, "_NET_WM_ICON", false);
            // Offset 0 and length 2 count 32-bit units, so only the leading width and height are
            // fetched, not the pixels; a zero type accepts whatever type is stored.
            int status = X11.XGetWindowProperty(x, (IntPtr)(long)window, atom, 0, 2, false, IntPtr.Zero,
                out _, out int format, out var items, out _, out var data);
            if (status != 0 || data == IntPtr.Zero)
                return (0, 0);
            try
            {
                // Format 32 properties come as C longs, 8 bytes each here.
                return format == 32 && (long)items == 2 ? (Marshal.ReadInt64(data), Marshal.ReadInt64(data, 8)) : (0, 0);
            }
            finally
            {
                // Xlib allocated this buffer, so it must be released with XFree, also when the
                // format check fails.
                X11.XFree(data);
            }
        }
        finally
        {
            X11.XCloseDisplay(x);
        }
    }

    private static class X11
    {
        private const string Lib = "libX11.so.6";

        [DllImport(Lib)]
        public static extern IntPtr XOpenDisplay(string name);

        [DllImport(Lib)]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport(Lib)]
        public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

        [DllImport(Lib)]
        public static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
            IntPtr type, out IntPtr actualType, out int actualFormat, out UIntPtr items, out UIntPtr bytesAfter, out IntPtr data);

        [DllImport(Lib)]
        public static extern int XFree(IntPtr data);
    }
}
