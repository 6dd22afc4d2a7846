using System.Numerics;

namespace Engine;

/// <summary>
/// A part of a texture to show: its rectangle in texture pixels (from the texture's top-left, y down), a
/// pivot as a fraction of that rectangle ((0, 0) its top-left corner) and a name, by which sprite tables
/// look it up.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite's rectangle must lie inside its {texture.Width} x {texture.Height} texture.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name ?? "";
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Whole(Texture texture, Vector2 pivot, string name = "") =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), pivot, name);

    public Texture Texture { get; }

    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }

    public string Name { get; set; }

    public override string ToString() => $"{Name} (Sprite)";
}
