using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Loads scene files (YAML, in "content/scenes/"): builds the objects inactive, sets every field, resolves
/// every reference and only then activates the roots in one activation (so execution orders apply across
/// the whole scene). Any error refuses the whole scene with every problem found as "file:line: message".
/// Parsed files are kept for the loader's life. See docs/engine.md for the format.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, (YamlNode? Root, SceneError? Error)> _documents = new(StringComparer.Ordinal);

    public SceneLoader(ContentLibrary content, SceneLimits? limits = null)
    {
        Content = content;
        Limits = limits ?? SceneLimits.Default;
    }

    public ContentLibrary Content { get; }

    public SceneLimits Limits { get; }

    /// <summary>Lets scene files name the component types of another assembly (the game library).</summary>
    public static void RegisterAssembly(Assembly assembly) => SceneTypes.RegisterAssembly(assembly);

    /// <summary>Loads a scene file into a runtime (under a parent, or as roots) and activates it.</summary>
    public LoadedScene Load(Runtime runtime, string path, SceneObject? parent = null)
    {
        using var frame = runtime.Enter();
        var build = Build(runtime, path, parent, out var normalized);
        var roots = build.Roots.Select(r => r.Root).ToList();
        SceneObject.ActivateTogether(build.Roots.Where(r => r.Active).Select(r => r.Root).ToList());
        return new LoadedScene(normalized, roots);
    }

    /// <summary>Everything wrong with a scene file (empty when it loads), found without running any hook.</summary>
    public IReadOnlyList<SceneError> Check(string path)
    {
        // A check runs in a runtime of its own, which the caller's flow must not take for its current one.
        var previous = Runtime.SaveAmbient();
        var runtime = new Runtime(seed: 1);
        using var frame = runtime.Enter();
        try
        {
            var build = Build(runtime, path, null, out _);
            // The last first: each leaves the end of the scene's roots, so a scene of many roots goes in linear time.
            for (int i = build.Roots.Count - 1; i >= 0; i--)
                build.Roots[i].Root.Destroy();
            return Array.Empty<SceneError>();
        }
        catch (SceneLoadException ex)
        {
            return ex.Errors;
        }
        finally
        {
            runtime.Dispose();
            Runtime.RestoreAmbient(previous);
        }
    }

    private SceneBuild Build(Runtime runtime, string path, SceneObject? parent, out string normalized)
    {
        normalized = ContentPath.Normalize(path, out var error) ?? throw new SceneLoadException(new[] { new SceneError(path ?? "", 0, error) });
        if (SceneMeasure.Check(this, normalized) is { } tooLarge)
            throw new SceneLoadException(new[] { tooLarge });
        var build = new SceneBuild(this, runtime);
        try
        {
            build.Run(normalized, parent);
        }
        catch
        {
            Discard(build);
            throw;
        }
        if (build.Errors.Count > 0)
        {
            Discard(build);
            throw new SceneLoadException(build.Errors);
        }
        return build;
    }

    private static void Discard(SceneBuild build)
    {
        // Nothing in the tree was ever active, so no creation or destruction hook runs. The last first, as in a check.
        var scoped = build.Scope?.Roots ?? new List<SceneObject>();
        for (int i = scoped.Count - 1; i >= 0; i--)
            scoped[i].Destroy();
        for (int i = build.Roots.Count - 1; i >= 0; i--)
            build.Roots[i].Root.Destroy();
    }

    /// <summary>Whether a scene file says it is only a part of other scenes ("partial: true").</summary>
    public bool IsPartial(string path) =>
        Document(path, out _) is YamlMappingNode map && Yaml.Get(map, "partial") is YamlScalarNode { Value: "true" or "True" };

    internal YamlNode? Document(string path, out SceneError? error)
    {
        if (!_documents.TryGetValue(path, out var entry))
        {
            entry = Parse(path);
            _documents[path] = entry;
        }
        error = entry.Error;
        return entry.Root;
    }

    private (YamlNode?, SceneError?) Parse(string path)
    {
        if (!Content.Source.TryRead(path, out var bytes))
            return (null, new SceneError(path, 0, "the scene file does not exist"));
        try
        {
            var root = Yaml.Parse(bytes, Limits.MaxDepth);
            return root is null ? (null, new SceneError(path, 1, "the scene file is empty")) : (root, null);
        }
        catch (YamlProblem p)
        {
            return (null, new SceneError(path, p.Line, p.Message, p.Column));
        }
    }
}
