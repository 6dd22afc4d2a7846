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
        // The live targets in tree order, walked from the last: the topmost element first. A target that is not
        // live never covers a point.
        var targets = scene.Live<IPointerTarget>();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (target is Component { SceneObject: { Transform: RectTransform } obj } && target.IsHitBy(point))
                return obj;
        }
        return null;
    }
}
