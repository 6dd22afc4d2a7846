using System.Numerics;

namespace Engine;

/// <summary>
/// Finds the topmost element under a screen point, in draw order: later siblings above earlier ones,
/// children above their parents, later roots above earlier ones. An element is a UI object (rect transform)
/// with a live <see cref="IPointerTarget"/> that covers the point.
/// </summary>
public static class PointerRaycast
{
    public static SceneObject? HitTest(Scene scene, Vector2 point)
    {
        var roots = scene.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(roots[i], point);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private static SceneObject? HitTest(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchyFlag)
            return null;
        var children = obj.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i], point);
            if (hit is not null)
                return hit;
        }
        if (obj.Transform is not RectTransform)
            return null;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget target && target.IsHitBy(point))
                return obj;
        }
        return null;
    }
}
