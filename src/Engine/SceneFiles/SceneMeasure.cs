
namespace Engine;

/// <summary>
/// Walks a scene's files before anything is built: counts the objects the scene expands to with all its includes
/// and how deep its objects and includes nest under the outermost file. Files that include each other as a
/// diamond double at every level, so a handful of tiny files could ask for millions of objects; a chain of
/// includes could nest deeper than any stack. Each file's count is kept, so the walk costs one pass per file.
/// Problems the build reports itself (missing files, bad YAML, include cycles, malformed entries) are passed over.
/// </summary>
internal sealed class SceneMeasure
{
    private readonly SceneLoader _loader;
    private readonly SceneLimits _limits;
    private readonly Dictionary<string, (long Objects, int Depth)> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _open = new(StringComparer.Ordinal);
    private long _walked;
    private SceneError? _crossing;

    private SceneMeasure(SceneLoader loader)
    {
        _loader = loader;
        _limits = loader.Limits;
    }

    /// <summary>The one error of a scene beyond the limits, or null.</summary>
    public static SceneError? Check(SceneLoader loader, string path)
    {
        var measure = new SceneMeasure(loader);
        try
        {
            long total = measure.File(path, 0);
            if (total <= measure._limits.MaxObjects)
                return null;
            var count = total == long.MaxValue ? "more objects than can be counted" : $"{total} objects";
            var at = measure._crossing!.Value;
            return at with { Message = $"the scene expands to {count}, more than the {measure._limits.MaxObjects} a scene may have" };
        }
        catch (TooDeep deep)
        {
            return deep.Error;
        }
    }

    private sealed class TooDeep(SceneError error) : Exception
    {
        public SceneError Error { get; } = error;
    }

    /// <summary>Objects a file expands to; <paramref name="depth"/> is the level its roots sit at, less one.</summary>
    private long File(string path, int depth)
    {
        if (_files.TryGetValue(path, out var known) && depth + known.Depth <= _limits.MaxObjectDepth)
            return known.Objects;
        if (!_open.Add(path))
            return 0;
        try
        {
            if (_loader.Document(path, out _) is not YamlMappingNode map || Yaml.Get(map, "objects") is not YamlSequenceNode objects)
                return 0;
            int deepest = 0;
            long count = Entries(path, objects, depth, ref deepest);
            _files[path] = (count, deepest - depth);
            return count;
        }
        finally
        {
            _open.Remove(path);
        }
    }

    private long Entries(string path, YamlSequenceNode list, int depth, ref int deepest)
    {
        long count = 0;
        foreach (var node in list.Children)
        {
            if (node is not YamlMappingNode map)
                continue;
            int level = depth + 1;
            if (level > _limits.MaxObjectDepth)
                throw new TooDeep(new SceneError(path, Yaml.Line(map),
                    $"the scene nests objects and includes more than {_limits.MaxObjectDepth} levels deep"));
            deepest = Math.Max(deepest, level);
            if (Yaml.Get(map, "include") is { } include)
            {
                var target = include is YamlScalarNode s ? ContentPath.Normalize(s.Value ?? "", out _) : null;
                if (target is null)
                    continue;
                long before = _walked;
                long added = File(target, level);
                // A file walked now counted its own objects; a file known from before counts here, at the include.
                if (_walked == before)
                    Add(path, map, added);
                if (_files.TryGetValue(target, out var inner))
                    deepest = Math.Max(deepest, level + inner.Depth);
                count = Sum(count, added);
                continue;
            }
            Add(path, map, 1);
            count = Sum(count, 1);
            if (Yaml.Get(map, "children") is YamlSequenceNode children)
                count = Sum(count, Entries(path, children, level, ref deepest));
        }
        return count;
    }

    /// <summary>Counts objects in walk order and remembers where the total first went past the limit.</summary>
    private void Add(string path, YamlNode at, long objects)
    {
        _walked = Sum(_walked, objects);
        if (_crossing is null && _walked > _limits.MaxObjects)
            _crossing = new SceneError(path, Yaml.Line(at), "");
    }

    private static long Sum(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;
}
