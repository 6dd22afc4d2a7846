namespace Engine;

/// <summary>One member of a component or record as an author meets it: settable or not (and why), with its default.</summary>
/// <param name="Member">The registry's member.</param>
/// <param name="Refusal">Why a scene file cannot set it, or null when it can.</param>
/// <param name="Default">Its value on a fresh instance, when that can be read.</param>
public sealed record SceneField(SceneMemberInfo Member, string? Refusal, object? Default)
{
    public bool Settable => Refusal is null;
}

/// <summary>
/// The members of a registered type that authors see, by the loader's own lookup (<see cref="SceneMembers"/>), so the
/// schema and the reference can never disagree with what a load accepts.
/// </summary>
public static class SceneFields
{
    /// <summary>Each name once (the one a key reaches), in declaration order; the component base's plumbing left out.</summary>
    public static IReadOnlyList<SceneField> Of(SceneClass c)
    {
        var fields = new List<SceneField>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        object? fresh = Fresh(c);
        foreach (var m in c.Members)
        {
            if (!seen.Add(m.Name) || !IsAuthored(m))
                continue;
            var member = c.Member(m.Name)!;
            string? refusal = null;
            if (SceneMembers.Find(c.Type, member.Name, out var error) is null)
                refusal = error;
            fields.Add(new SceneField(member, refusal, refusal is null ? Default(member, fresh) : null));
        }
        return fields;
    }

    /// <summary>Whether a scene file can name the type: a component the registry can create.</summary>
    public static bool Nameable(SceneClass c) => c.IsComponent && c.Create is not null;

    /// <summary>Every type of the assemblies' registries (components and records), each once, by full name.</summary>
    public static IReadOnlyList<SceneClass> Classes(IEnumerable<System.Reflection.Assembly> assemblies) =>
        assemblies.Distinct().SelectMany(SceneClasses.Of).DistinctBy(c => c.Type)
            .OrderBy(c => c.Type.FullName, StringComparer.Ordinal).ToList();

    // The component base's own members (its object, transform, state) are plumbing, not configuration.
    private static bool IsAuthored(SceneMemberInfo m) => m.DeclaringType != typeof(Component) || m.Name == nameof(Component.Enabled);

    private static object? Fresh(SceneClass c)
    {
        try
        {
            return c.Create?.Invoke();
        }
        catch (Exception)
        {
            // A type whose constructor needs a running game has no defaults to show.
            return null;
        }
    }

    private static object? Default(SceneMemberInfo m, object? fresh)
    {
        if (fresh is null || !m.CanRead)
            return null;
        try
        {
            return m.Get(fresh);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
