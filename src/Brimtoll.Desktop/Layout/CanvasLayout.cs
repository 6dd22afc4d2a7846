using System.Numerics;

namespace Brimtoll.Desktop.Layout;

/// <summary>
/// Where the game's portrait canvas sits in the window. The screens are authored 540 logical pixels wide; the
/// canvas is scaled so that 540 × 960 fits the window, keeps a logical width of 540 and takes as much of the
/// window's height as it can (up to <see cref="MaxLogicalHeight"/>), so screens anchored to the top and the bottom
/// follow a taller window. A window wider than 9:16 has room left and right (the canvas stays 540 × 960 and is
/// centred); one taller than 9:22 above and below. The drawer does not clip there: images that extend to the
/// edges fill it, and anything moving off the canvas stays visible to the window's edge. Window coordinates are what the windowing layer uses
/// for drawing and for the mouse.
/// </summary>
public readonly record struct CanvasLayout(Vector2 Window, Vector2 Logical, float Scale, Vector2 Offset)
{
    public const float AuthoredWidth = 540f;
    public const float AuthoredHeight = 960f;

    /// <summary>The tallest logical canvas (a 9:22 phone); beyond it the window gets bars above and below.</summary>
    public const float MaxLogicalHeight = 1320f;

    public static CanvasLayout For(Vector2 window)
    {
        float w = Math.Max(1f, window.X), h = Math.Max(1f, window.Y);
        float scale = Math.Min(w / AuthoredWidth, h / AuthoredHeight);
        float logicalHeight = Math.Clamp(h / scale, AuthoredHeight, MaxLogicalHeight);
        var logical = new Vector2(AuthoredWidth, logicalHeight);
        var offset = (new Vector2(w, h) - logical * scale) / 2f;
        return new CanvasLayout(new Vector2(w, h), logical, scale, offset);
    }

    public Vector2 ToLogical(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 logicalPoint) => Offset + logicalPoint * Scale;

    /// <summary>Whether a window point lies on the canvas (not on a bar).</summary>
    public bool OnCanvas(Vector2 windowPoint)
    {
        var p = ToLogical(windowPoint);
        return p.X >= 0 && p.Y >= 0 && p.X <= Logical.X && p.Y <= Logical.Y;
    }

    /// <summary>Logical to window coordinates as a matrix, for the drawer's transform stack.</summary>
    public Matrix3x2 ToWindowMatrix => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);
}
