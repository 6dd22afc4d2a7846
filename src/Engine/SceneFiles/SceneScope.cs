namespace Engine;

/// <summary>
/// The roots of one scene file as built (an included file has its own), against which "/" references of
/// that file resolve; "//" references resolve against the outermost file's roots.
/// </summary>
internal sealed class SceneScope
{
    public SceneScope(string path, SceneScope? outer, SceneObject? parent)
    {
        Path = path;
        Outer = outer;
        Parent = parent;
    }

    public string Path { get; }

    public SceneScope? Outer { get; }

    /// <summary>The object the file's roots were built under (none for a top-level root).</summary>
    public SceneObject? Parent { get; }

    public List<SceneObject> Roots { get; } = new();

    public SceneScope Outermost => Outer?.Outermost ?? this;
}
