namespace Engine;

/// <summary>
/// Fades a whole subtree: every graphic on its object and below is drawn with its own alpha times this
/// <see cref="Alpha"/> (and those of the groups above it). Alpha curves of clips drive it, so a fade moves the
/// whole card, not only the graphics on one object, and the colours keep the alpha they were authored with.
/// </summary>
public class AlphaGroup : Component
{
    public float Alpha = 1f;

    /// <summary>The product of the live groups on an object and its ancestors: 1 without any.</summary>
    public static float Of(SceneObject? obj)
    {
        if (obj is { ActiveInHierarchyFlag: true })
            return OfActive(obj);
        float alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is AlphaGroup { Enabled: true } group)
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            }
        }
        return alpha;
    }

    // Above an active object every enabled group is live: the scene's few live groups are asked whether they lie
    // on its path (deepest first, as the walk up meets them) instead of every component of every ancestor.
    private static float OfActive(SceneObject obj)
    {
        var groups = obj.Runtime.Scene.Live<AlphaGroup>();
        float alpha = 1f;
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var group = groups[i];
            for (var o = obj; o is not null; o = o.Parent)
            {
                if (ReferenceEquals(o, group.SceneObject))
                {
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>The group on an object, added when it has none (an alpha curve's target).</summary>
    public static AlphaGroup On(SceneObject obj) => obj.GetComponent<AlphaGroup>() ?? obj.AddComponent<AlphaGroup>();
}
