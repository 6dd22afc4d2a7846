namespace Engine;

/// <summary>The drawer's walk: every live graphic that draws content, back to front.</summary>
public static class DrawOrder
{
    /// <summary>Appends the graphics in draw order: roots in order, each object before its children, components in order.</summary>
    public static void Collect(Scene scene, List<Graphic> into)
    {
        var live = scene.Live<Graphic>();
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i].DrawsContent)
                into.Add(live[i]);
        }
    }
}
