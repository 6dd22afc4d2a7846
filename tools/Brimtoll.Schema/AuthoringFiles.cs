using System.Reflection;
using Brimtoll.Server.Decks;
using Engine;

namespace Brimtoll.Schema;

/// <summary>
/// The files written for authors' editors from the registries of the engine and the game library: the scene
/// schema beside the scenes, the component reference in docs/ and the server's deck schema.
/// </summary>
public static class AuthoringFiles
{
    public const string SceneSchemaPath = "content/scenes/" + SceneSchema.FileName;
    public const string ReferencePath = "docs/components.md";
    public const string DeckSchemaPath = "src/Brimtoll.Server/" + DeckSchema.FileName;

    /// <summary>The assemblies whose components scene files name.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(Component).Assembly, typeof(ConditionBase).Assembly];

    /// <summary>Each file's path under the repository and its text.</summary>
    public static IReadOnlyList<(string Path, string Text)> Make(string repository)
    {
        var content = new DirectoryContentSource(Path.Combine(repository, "content"));
        var folders = new SourceFolders(repository, ["src/Engine", "src/Brimtoll"]);
        return
        [
            (SceneSchemaPath, SceneSchema.Write(Assemblies, content)),
            (ReferencePath, ComponentReference.Write(Assemblies, folders.Of)),
            (DeckSchemaPath, DeckSchema.Write()),
        ];
    }
}
