namespace Engine;

/// <summary>The root objects a scene file produced, in file order.</summary>
public sealed class LoadedScene
{
    internal LoadedScene(string path, IReadOnlyList<SceneObject> roots)
    {
        Path = path;
        Roots = roots;
    }

    public string Path { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>The first root of that name.</summary>
    public SceneObject? Root(string name) => Roots.FirstOrDefault(r => r.Name == name);

    /// <summary>Destroys every root (destruction hooks run).</summary>
    public void Unload()
    {
        foreach (var root in Roots)
            root.Destroy();
    }
}
