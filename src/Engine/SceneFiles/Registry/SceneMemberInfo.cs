namespace Engine;

/// <summary>How a member may be reached, as written out at build time.</summary>
[Flags]
public enum SceneMemberFlags
{
    None = 0,
    /// <summary>A field (otherwise a property).</summary>
    Field = 1,
    /// <summary>Class-level.</summary>
    Static = 2,
    /// <summary>Code outside the type cannot write it (read-only or constant field, property without a public setter).</summary>
    ReadOnly = 4,
    /// <summary>Code outside the type can read it.</summary>
    Readable = 8,
}

/// <summary>One public field or property of a <see cref="SceneClass"/>.</summary>
public sealed class SceneMemberInfo
{
    private SceneClass? _owner;
    private int _index;

    public SceneMemberInfo(string name, Type valueType, Type declaringType, SceneMemberFlags flags, string? summary = null)
    {
        Name = name;
        ValueType = valueType;
        DeclaringType = declaringType;
        Flags = flags;
        Summary = summary;
    }

    public string Name { get; }

    /// <summary>The type of the value it holds.</summary>
    public Type ValueType { get; }

    /// <summary>The type that declares it (a base type for an inherited member).</summary>
    public Type DeclaringType { get; }

    public SceneMemberFlags Flags { get; }

    /// <summary>The documentation comment's summary, when the member has one.</summary>
    public string? Summary { get; }

    public bool IsField => (Flags & SceneMemberFlags.Field) != 0;
    public bool IsStatic => (Flags & SceneMemberFlags.Static) != 0;
    public bool IsReadOnly => (Flags & SceneMemberFlags.ReadOnly) != 0;
    public bool CanRead => (Flags & SceneMemberFlags.Readable) != 0;

    /// <summary>A code hook: a delegate, which scene files and conditions never set.</summary>
    public bool IsDelegate => typeof(Delegate).IsAssignableFrom(ValueType);

    /// <summary>The value on an instance (ignored for a class-level member).</summary>
    public object? Get(object? target) => CanRead ? Owner.Get(IsStatic ? null : target, _index) : throw new InvalidOperationException($"{Name} cannot be read");

    /// <summary>Writes the value, which must be of <see cref="ValueType"/>.</summary>
    public void Set(object? target, object? value)
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"{Name} is read-only");
        Owner.Set(IsStatic ? null : target, _index, value);
    }

    private SceneClass Owner => _owner ?? throw new InvalidOperationException($"{Name} belongs to no type");

    internal void Bind(SceneClass owner, int index)
    {
        _owner = owner;
        _index = index;
    }

    public override string ToString() => $"{DeclaringType.Name}.{Name}";
}

/// <summary>One public instance method of a component. Only methods of no parameter or one are callable.</summary>
public sealed class SceneMethodInfo
{
    private SceneClass? _owner;
    private int _index;

    /// <param name="name">The method's name.</param>
    /// <param name="parameterCount">How many parameters it takes.</param>
    /// <param name="parameterType">Its one parameter's type; null when it takes none, or one no call can pass (by reference, a pointer, a stack-only type).</param>
    public SceneMethodInfo(string name, int parameterCount, Type? parameterType = null)
    {
        Name = name;
        ParameterCount = parameterCount;
        ParameterType = parameterType;
    }

    public string Name { get; }
    public int ParameterCount { get; }
    public Type? ParameterType { get; }

    /// <summary>Calls it on a target of its type; the argument is ignored when it takes none.</summary>
    public object? Invoke(object target, object? argument) =>
        (_owner ?? throw new InvalidOperationException($"{Name} belongs to no type")).Invoke(target, _index, argument);

    internal void Bind(SceneClass owner, int index)
    {
        _owner = owner;
        _index = index;
    }
}

/// <summary>One parameter of a positional record's constructor.</summary>
/// <param name="Name">The parameter's name.</param>
/// <param name="Type">The parameter's type.</param>
/// <param name="Default">Its value when a file leaves it out: the declared default, or the type's empty value.</param>
public sealed record SceneParameterInfo(string Name, Type Type, object? Default);

/// <summary>A list or array type a field holds, with a way to make one of a length.</summary>
/// <param name="Type">The list or array type.</param>
/// <param name="Element">The type of its items.</param>
/// <param name="Make">Makes one: an array of that length, or an empty list with that capacity.</param>
public sealed record SceneCollection(Type Type, Type Element, Func<int, System.Collections.IList> Make)
{
    public bool IsArray => Type.IsArray;

    public static SceneCollection ArrayOf<T>() => new(typeof(T[]), typeof(T), static n => new T[n]);

    public static SceneCollection ListOf<T>() => new(typeof(List<T>), typeof(T), static n => new List<T>(n));
}
