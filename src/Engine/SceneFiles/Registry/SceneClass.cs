namespace Engine;

/// <summary>
/// What scene files and authored conditions may reach on one type, written out at build time for every
/// component and every plain record a component's field holds: its factory, its public fields and properties
/// with their value types, and (for components) its public methods that scene events may call.
/// Tools walk it through <see cref="SceneClasses.All"/>; a field's default is <see cref="SceneMemberInfo.Get"/>
/// on a fresh <see cref="Create"/>.
/// </summary>
public sealed class SceneClass
{
    private readonly Action<object?, int, object?> _set;
    private readonly Func<object?, int, object?> _get;
    private readonly Func<object, int, object?, object?>? _invoke;
    private Dictionary<string, SceneMemberInfo>? _byName;

    public SceneClass(Type type, bool isComponent, bool hasUpdate, string? summary, Func<object>? create,
        SceneMemberInfo[] members, Action<object?, int, object?> set, Func<object?, int, object?> get,
        SceneMethodInfo[]? methods = null, Func<object, int, object?, object?>? invoke = null,
        SceneParameterInfo[]? parameters = null, Func<object?[], object>? construct = null)
    {
        Type = type;
        IsComponent = isComponent;
        HasUpdate = hasUpdate;
        Summary = summary;
        Create = create;
        Members = members;
        Methods = methods ?? [];
        Parameters = parameters;
        Construct = construct;
        _set = set;
        _get = get;
        _invoke = invoke;
        for (int i = 0; i < members.Length; i++)
            members[i].Bind(this, i);
        for (int i = 0; i < Methods.Count; i++)
            Methods[i].Bind(this, i);
    }

    public Type Type { get; }

    /// <summary>A component scene files name by type; otherwise a plain record a field holds.</summary>
    public bool IsComponent { get; }

    /// <summary>Whether the type overrides the every-frame hook (only those are visited by the update pass).</summary>
    public bool HasUpdate { get; }

    /// <summary>The documentation comment's summary, when the type has one.</summary>
    public string? Summary { get; }

    /// <summary>A new instance through the public constructor without parameters; null when there is none.</summary>
    public Func<object>? Create { get; }

    /// <summary>Public fields and properties, own before inherited, in declaration order (indexers left out).</summary>
    public IReadOnlyList<SceneMemberInfo> Members { get; }

    /// <summary>Public instance methods that are not generic, own before inherited.</summary>
    public IReadOnlyList<SceneMethodInfo> Methods { get; }

    /// <summary>A positional record's constructor parameters, when it has no constructor without parameters.</summary>
    public IReadOnlyList<SceneParameterInfo>? Parameters { get; }

    /// <summary>Calls the positional constructor with one argument per parameter.</summary>
    public Func<object?[], object>? Construct { get; }

    /// <summary>The member of that exact name (fields before properties, as a key is looked up), or null.</summary>
    public SceneMemberInfo? Member(string name)
    {
        var byName = _byName;
        if (byName is null)
        {
            byName = new Dictionary<string, SceneMemberInfo>(Members.Count, StringComparer.Ordinal);
            foreach (var m in Members)
            {
                // Fields win over properties of the same name; the most derived wins among each.
                if (!byName.TryGetValue(m.Name, out var known) || (m.IsField && !known.IsField))
                    byName[m.Name] = m;
            }
            _byName = byName;
        }
        return byName.GetValueOrDefault(name);
    }

    internal void Set(object? target, int index, object? value) => _set(target, index, value);

    internal object? Get(object? target, int index) => _get(target, index);

    internal object? Invoke(object target, int index, object? argument) =>
        _invoke is null ? throw new InvalidOperationException($"{Type.Name} has no callable methods") : _invoke(target, index, argument);

    public override string ToString() => Type.Name;
}
