namespace Engine;

/// <summary>
/// A UI element that can be drawn and hit by the pointer: a colour, a tint that controls such as buttons set,
/// and the raycast-target flag. Elements that are inactive, disabled or not raycast targets are never hit.
/// </summary>
public abstract class Graphic : Component, IPointerTarget
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawing; buttons show hover and pressed states through it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>What the alpha groups on the element's object and its ancestors multiply its alpha by.</summary>
    public float GroupAlpha => AlphaGroup.Of(SceneObject);

    /// <summary>The colour the drawer uses: the colour, tinted, faded by the element's alpha groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>False for elements that only receive pointer events.</summary>
    public virtual bool DrawsContent => true;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>Whether a live, raycast-target element covers the screen point.</summary>
    public virtual bool IsHitBy(System.Numerics.Vector2 screenPoint) =>
        RaycastTarget && IsActiveAndEnabled && RectTransform is { } rect && rect.Contains(screenPoint);
}
