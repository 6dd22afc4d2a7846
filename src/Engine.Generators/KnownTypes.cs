using Microsoft.CodeAnalysis;

namespace Engine.Generators;

/// <summary>The engine types the registry is shaped by, looked up once per compilation.</summary>
internal sealed class KnownTypes
{
    private KnownTypes(Compilation c, INamedTypeSymbol component)
    {
        Component = component;
        Transform = c.GetTypeByMetadataName("Engine.Transform");
        List = c.GetTypeByMetadataName("System.Collections.Generic.List`1");
        Enumerable = c.GetTypeByMetadataName("System.Collections.IEnumerable");
    }

    public INamedTypeSymbol Component { get; }
    public INamedTypeSymbol? Transform { get; }
    public INamedTypeSymbol? List { get; }
    public INamedTypeSymbol? Enumerable { get; }

    /// <summary>Null when the compilation cannot see the engine, or the engine has no registry to fill.</summary>
    public static KnownTypes? From(Compilation c) =>
        c.GetTypeByMetadataName("Engine.Component") is { } component && c.GetTypeByMetadataName("Engine.SceneRegistryAttribute") is not null
            ? new KnownTypes(c, component)
            : null;

    // Values the loader reads itself (texts, numbers, vectors, colours, assets, references, events): never records.
    private static readonly System.Collections.Generic.HashSet<string> Own = new()
    {
        "Engine.SceneObject", "Engine.SceneEvent", "Engine.Color", "Engine.PixelRect", "Engine.IDestroyable",
        "Engine.AnimationClip", "Engine.Sprite", "Engine.Texture", "Engine.FontAsset", "Engine.AudioClip",
    };

    public bool IsLoaderOwn(INamedTypeSymbol t) =>
        Own.Contains(t.ContainingNamespace?.ToDisplayString() + "." + t.MetadataName) || t.ContainingNamespace?.ToDisplayString() == "System.Numerics"
        || Derives(t, Component) || (Transform is not null && Derives(t, Transform));

    public static bool Derives(ITypeSymbol? t, INamedTypeSymbol baseType)
    {
        for (var x = t; x is not null; x = x.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(x, baseType))
                return true;
        }
        return false;
    }
}
