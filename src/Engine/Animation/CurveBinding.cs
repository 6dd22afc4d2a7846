namespace Engine;

/// <summary>
/// A curve's resolved target: the object at the curve's path and, for alpha, its alpha group (added when it has
/// none). Bound at the first pose and again only when the target has been destroyed, so posing does not search
/// the tree.
/// </summary>
internal struct CurveBinding
{
    public SceneObject? Target;
    public AlphaGroup? Group;

    public static CurveBinding Bind(SceneObject root, AnimationCurve curve)
    {
        var target = root.FindPath(curve.Path);
        if (target is null)
            return default;
        var group = curve.Property == AnimatedProperty.Alpha ? AlphaGroup.On(target) : null;
        return new CurveBinding { Target = target, Group = group };
    }

    public readonly void Set(AnimatedProperty property, float v)
    {
        var t = Target!.Transform;
        switch (property)
        {
            case AnimatedProperty.AnchoredX:
                if (t is RectTransform rx)
                    rx.AnchoredX = v;
                else
                    t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case AnimatedProperty.AnchoredY:
                if (t is RectTransform ry)
                    ry.AnchoredY = v;
                else
                    t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            case AnimatedProperty.LocalX:
                t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case AnimatedProperty.LocalY:
                t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            case AnimatedProperty.Rotation:
                t.LocalRotation = v;
                break;
            case AnimatedProperty.ScaleX:
                t.LocalScale = t.LocalScale with { X = v };
                break;
            case AnimatedProperty.ScaleY:
                t.LocalScale = t.LocalScale with { Y = v };
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = t.LocalScale with { X = v, Y = v };
                break;
            case AnimatedProperty.Alpha:
                if (!Group!.IsDestroyed)
                    Group.Alpha = v;
                break;
        }
    }
}
