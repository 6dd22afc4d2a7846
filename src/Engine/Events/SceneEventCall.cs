using System.Collections;

namespace Engine;

/// <summary>
/// One call of a scene event: a public method of a target component, by name, with an optional argument.
/// The method is looked up once, on first use or when a scene file is checked, in the build-time registry
/// (<see cref="SceneClasses"/>), and cached.
/// </summary>
public sealed class SceneEventCall
{
    private SceneMethodInfo? _method;
    private object? _arg;
    private bool _argReady;
    private Type? _resolvedFor;
    private string? _error;

    public SceneEventCall() { }

    public SceneEventCall(Component? target, string method)
    {
        Target = target;
        Method = method;
    }

    public Component? Target;
    public string Method = "";
    public SceneEventArgumentKind Argument;
    public string Text = "";
    public double Number;
    public bool Bool;

    /// <summary>A scene object or a component, for <see cref="SceneEventArgumentKind.Object"/>.</summary>
    public IDestroyable? ObjectArgument;

    /// <summary>Finds the method on the target's type; returns null when it fits, else what is wrong.</summary>
    public string? Resolve()
    {
        if (Target is null)
            return null;
        var type = Target.GetType();
        if (_resolvedFor == type)
            return _error;
        _resolvedFor = type;
        _method = null;
        _argReady = false;
        _error = Find(type, out _method);
        return _error;
    }

    /// <summary>Whether the type has a public method of this call's name that takes this call's argument.</summary>
    public string? CheckAgainst(Type type) => Find(type, out _);

    // A scene calls the same few methods from thousands of objects: the public methods of a name are looked up once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Type, string Name), SceneMethodInfo[]> Candidates = new();

    private string? Find(Type type, out SceneMethodInfo? found)
    {
        found = null;
        if (string.IsNullOrEmpty(Method))
            return "the call names no method";
        var candidates = Candidates.GetOrAdd((type, Method), static key =>
            SceneClasses.Of(key.Type) is { } c ? c.Methods.Where(m => m.Name == key.Name).ToArray() : []);
        bool anyByName = candidates.Length > 0;
        foreach (var m in candidates)
        {
            if (Argument == SceneEventArgumentKind.None ? m.ParameterCount == 0 : m.ParameterCount == 1 && m.ParameterType is { } p && Fits(p))
            {
                found = m;
                return null;
            }
        }
        return anyByName
            ? $"{type.Name}.{Method} does not take {Describe()}"
            : $"{type.Name} has no public method {Method}";
    }

    private string Describe() => Argument switch
    {
        SceneEventArgumentKind.None => "no argument",
        SceneEventArgumentKind.Text => "a text argument",
        SceneEventArgumentKind.Number => "a number argument",
        SceneEventArgumentKind.Bool => "a true/false argument",
        _ => "a scene reference argument",
    };

    private bool Fits(Type p) => Argument switch
    {
        SceneEventArgumentKind.Text => p == typeof(string),
        SceneEventArgumentKind.Number => p == typeof(float) || p == typeof(double) || ((p == typeof(int) || p == typeof(long)) && Number == Math.Floor(Number)),
        SceneEventArgumentKind.Bool => p == typeof(bool),
        SceneEventArgumentKind.Object => ObjectArgument is null ? !p.IsValueType : p.IsInstanceOfType(ObjectArgument),
        _ => false,
    };

    // The boxed argument, kept between calls (an object argument is read afresh: it may have gone missing).
    private object? ArgumentValue()
    {
        if (Argument == SceneEventArgumentKind.None)
            return null;
        if (_argReady && Argument != SceneEventArgumentKind.Object)
            return _arg;
        var p = _method!.ParameterType;
        _arg = Argument switch
        {
            SceneEventArgumentKind.Text => Text,
            SceneEventArgumentKind.Bool => Bool,
            SceneEventArgumentKind.Number when p == typeof(float) => (float)Number,
            SceneEventArgumentKind.Number when p == typeof(int) => (int)Number,
            SceneEventArgumentKind.Number when p == typeof(long) => (long)Number,
            SceneEventArgumentKind.Number => Number,
            _ => ObjectArgument.IsMissing() ? null : ObjectArgument,
        };
        _argReady = true;
        return _arg;
    }

    /// <summary>
    /// Calls the method. A missing target is skipped with an information line; a method that does not fit is
    /// logged as an error; an exception inside the method is logged and the caller goes on. A returned
    /// routine (an iterator) is started on the target component.
    /// </summary>
    public void Invoke()
    {
        if (Target.IsMissing())
        {
            Log.Info($"Scene event: the call of {Method} is skipped because its target is missing.");
            return;
        }
        var error = Resolve();
        if (error is not null)
        {
            Log.Error($"Scene event on {Target}: {error}.");
            return;
        }
        object? result;
        try
        {
            result = _method!.Invoke(Target, ArgumentValue());
        }
        catch (Exception fault)
        {
            Guard.Fault("scene events", Target, $"scene event call {Method}", fault, $"mend {Target.GetType().Name}.{Method}; the event's other calls still run");
            return;
        }
        if (result is IEnumerator routine)
            Target.StartRoutine(routine);
    }

    public override string ToString() => $"{Target?.ToString() ?? "(none)"}.{Method}";
}
