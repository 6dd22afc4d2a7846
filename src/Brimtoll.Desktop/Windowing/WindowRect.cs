namespace Brimtoll.Desktop.Windowing;

/// <summary>A place and size on the desktop, in screen coordinates (a window's or a monitor's).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area this and another rectangle share (0 when they do not meet).</summary>
    public long Overlap(WindowRect other)
    {
        long w = Math.Min((long)X + Width, (long)other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min((long)Y + Height, (long)other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public override string ToString() => $"{Width}x{Height} at {X},{Y}";
}
