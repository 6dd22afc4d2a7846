namespace Engine;

/// <summary>
/// Marks an assembly with its registry of scene types, written by the build's scene-registry generator.
/// <see cref="SceneClasses"/> reads it when the assembly is registered or one of its types is asked for.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public abstract class SceneRegistryAttribute : Attribute
{
    /// <summary>Every component of the assembly, and every plain record its components' fields hold.</summary>
    public abstract SceneClass[] Classes();

    /// <summary>The list and array types those fields hold.</summary>
    public abstract SceneCollection[] Collections();
}
