using System.Collections.Concurrent;

namespace Engine;

/// <summary>A field or property that a scene file sets by its code name.</summary>
internal sealed class SceneMember
{
    private readonly SceneMemberInfo _member;

    public SceneMember(SceneMemberInfo member, string what)
    {
        _member = member;
        What = what;
    }

    public Type Type => _member.ValueType;

    /// <summary>"Type.member", as messages name it.</summary>
    public string What { get; }

    public void Set(object target, object? value) => _member.Set(target, value);
}

/// <summary>Looks up, once per type and name, what a scene file key sets, in the build-time registry (<see cref="SceneClasses"/>).</summary>
internal static class SceneMembers
{
    /// <summary>
    /// Refusals are cached too, with a null Member and the message; a usable member has an empty
    /// message.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), (SceneMember? Member, string Error)> Cache = new();

    public static SceneMember? Find(Type type, string name, out string error)
    {
        var (member, e) = Cache.GetOrAdd((type, name), static key => Look(key.Item1, key.Item2));
        error = e;
        return member;
    }

    private static (SceneMember?, string) Look(Type type, string name)
    {
        var members = SceneClasses.Of(type);
        var m = members?.Member(name);
        if (m is { IsField: true })
        {
            if (m.IsStatic)
                return (null, $"{type.Name}.{name} is class-level; scene files set instance fields only");
            if (m.IsReadOnly)
                return (null, $"{type.Name}.{name} is read-only");
            if (m.IsDelegate)
                return (null, $"{type.Name}.{name} is a code hook and cannot be set from a scene file");
            return (new SceneMember(m, $"{type.Name}.{name}"), "");
        }
        if (m is { IsStatic: false })
        {
            if (!m.IsReadOnly && !BaseMember(m) && !m.IsDelegate)
                return (new SceneMember(m, $"{type.Name}.{name}"), "");
            return (null, $"{type.Name}.{name} cannot be set");
        }
        return (null, $"{type.Name} has no public field \"{name}\"{NearestName.Hint(name, Settable(members))}");
    }

    // The component base's own members (its object, transform, state) are not configuration.
    private static bool BaseMember(SceneMemberInfo m) => m.DeclaringType == typeof(Component) && m.Name != nameof(Component.Enabled);

    // What a scene file may set on the type: the names a misspelt field is compared with.
    private static IEnumerable<string> Settable(SceneClass? members)
    {
        if (members is null)
            yield break;
        foreach (var m in members.Members)
        {
            if (!m.IsStatic && !m.IsReadOnly && !m.IsDelegate && (m.IsField || !BaseMember(m)))
                yield return m.Name;
        }
    }
}
