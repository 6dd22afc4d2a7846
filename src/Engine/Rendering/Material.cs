namespace Engine;

/// <summary>
/// Shader passes for full-screen effects: each pass is a fragment shader source (GLSL 330) that samples
/// <c>texture0</c> at <c>fragTexCoord</c>; the backend also sets <c>texelSize</c> (1 / source size) and the
/// float parameters given here. A pass that does not compile is logged once and drawn as a plain copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, params string[] passes)
    {
        ArgumentNullException.ThrowIfNull(passes);
        if (passes.Length == 0)
            throw new ArgumentException("A material needs at least one pass.", nameof(passes));
        Name = name ?? "";
        Passes = passes.ToArray();
    }

    public string Name { get; }

    /// <summary>Fragment shader sources, one per pass.</summary>
    public IReadOnlyList<string> Passes { get; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Grows when a parameter changes, so the backend sets uniforms only then.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
        Version++;
    }

    public override string ToString() => $"{Name} (Material)";
}
