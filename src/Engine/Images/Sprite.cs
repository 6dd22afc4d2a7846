using System.Numerics;

namespace Engine;

/// <summary>
/// A part of a texture to show: its rectangle in texture pixels (from the texture's top-left, y down), a
/// pivot as a fraction of that rectangle ((0, 0) its top-left corner) and a name, by which sprite tables
/// look it up.
/// </summary>
public sealed class Sprite
{
    private Vector4 _border;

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

    /// <summary>
    /// Nine-slice border in texture pixels (left, top, right, bottom): the corners keep their size and the edges
    /// and centre stretch. Zero (the default) draws the sprite simply.
    /// </summary>
    public Vector4 Border
    {
        get => _border;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0 && value.W >= 0) || value.X + value.Z > Rect.Width || value.Y + value.W > Rect.Height)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A sprite border must be at least 0 and fit the sprite's {Rect.Width} x {Rect.Height} rectangle.");
            _border = value;
        }
    }

    public bool HasBorder => _border != Vector4.Zero;

    public override string ToString() => $"{Name} (Sprite)";
}
