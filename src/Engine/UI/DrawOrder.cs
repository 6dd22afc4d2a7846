namespace Engine;

/// <summary>The drawer's walk: every live graphic that draws content, back to front.</summary>
public static class DrawOrder
{
    /// <summary>Appends the graphics in draw order: roots in order, each object before its children, components in order.</summary>
    public static void Collect(Scene scene, List<Graphic> into)
    {
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
            Collect(roots[i], into);
    }

    private static void Collect(SceneObject obj, List<Graphic> into)
    {
        if (!obj.ActiveInHierarchyFlag)
            return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, DrawsContent: true } g)
                into.Add(g);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], into);
    }
}
