using System.Numerics;

namespace Engine;

/// <summary>
/// Lays its active children out top to bottom, <see cref="Spacing"/> pixels apart, each centred across the stack's
/// width and starting at the stack's top: a list of buttons where one more is one more child, and a child that is
/// switched off leaves no gap.
/// </summary>
public class VerticalStack : Component
{
    public float Spacing = 12f;

    protected override void OnActivate() => Arrange();

    protected override void OnUpdate() => Arrange();

    /// <summary>Places the children now (it also happens every frame).</summary>
    public void Arrange()
    {
        float y = 0f;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.RectTransform is not { } rect)
                continue;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            var place = new Vector2(0f, y);
            if (rect.AnchoredPosition != place)
                rect.AnchoredPosition = place;
            y += rect.SizeDelta.Y + Spacing;
        }
    }
}
