namespace Engine;

/// <summary>A rectangle in pixels: x and y of its top-left corner (y down), width and height.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
}
