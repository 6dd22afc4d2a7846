namespace Brimtoll.Desktop.Cli;

/// <summary>The window sizes the program accepts, whichever way a size arrives (settings, <c>--size</c>, the control channel).</summary>
public static class WindowSize
{
    public const int Min = 100;
    public const int Max = 16384;

    public static bool Fits(int width, int height) => width is >= Min and <= Max && height is >= Min and <= Max;

    public static bool Fits(int side) => side is >= Min and <= Max;
}
