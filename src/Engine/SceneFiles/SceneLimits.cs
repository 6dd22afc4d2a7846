namespace Engine;

/// <summary>
/// How far a scene may reach, so that no file can keep the loader busy for minutes, exhaust its memory or its
/// stack: YAML nesting within one file, objects the whole scene expands to with its includes, and the depth of
/// objects and includes under the outermost file.
/// </summary>
public sealed record SceneLimits(int MaxDepth, int MaxObjects, int MaxObjectDepth)
{
    public static readonly SceneLimits Default = new(MaxDepth: Yaml.MaxDepth, MaxObjects: 200_000, MaxObjectDepth: 256);
}
