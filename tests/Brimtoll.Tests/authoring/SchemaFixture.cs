/*
 * Finds the repository by walking up from the test assembly, and loads the scene and deck schemas
 * from it on first use, so that tests share one parsed copy of each.
 */
using Brimtoll.Schema;
using Engine.Tests.SceneFiles;
using Json.Schema;

namespace Brimtoll.Tests;

/// <summary>The repository's committed schemas, read once, and a YAML text's errors against one of them.</summary>
public static class SchemaFixture
{
    /// <summary>
    /// Load needs Repository, whose initialiser runs after these two fields; deferring the load
    /// until Value is read makes that order work.
    /// </summary>
    private static readonly Lazy<JsonSchema> SceneLazy = new(() => Load(AuthoringFiles.SceneSchemaPath));
    private static readonly Lazy<JsonSchema> DeckLazy = new(() => Load(AuthoringFiles.DeckSchemaPath));

    public static string Repository { get; } = FindRepository();

    public static JsonSchema Scene => SceneLazy.Value;

    public static JsonSchema Deck => DeckLazy.Value;

    public static IReadOnlyList<string> Errors(JsonSchema schema, string yaml) => SchemaCheck.Errors(schema, yaml);

    private static JsonSchema Load(string path) => SchemaCheck.Load(File.ReadAllText(Path.Combine(Repository, path)), path);

    private static string FindRepository()
    {
        // The nearest folder upwards that holds Brimtoll.slnx wins; Parent is null at the root,
        // which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimtoll.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository's folder was not found above the test assembly");
    }
}
