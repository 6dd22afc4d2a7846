using System.Text.Json;
using Brimtoll.Schema;
using Engine;
using Json.Schema;

namespace Brimtoll.Tests;

/// <summary>The repository's committed schemas, read once, and a YAML text's errors against one of them.</summary>
public static class SchemaFixture
{
    private static readonly Lazy<JsonSchema> SceneLazy = new(() => Load(AuthoringFiles.SceneSchemaPath));
    private static readonly Lazy<JsonSchema> DeckLazy = new(() => Load(AuthoringFiles.DeckSchemaPath));

    public static string Repository { get; } = FindRepository();

    public static JsonSchema Scene => SceneLazy.Value;

    public static JsonSchema Deck => DeckLazy.Value;

    /// <summary>Where the schema refuses the YAML text ("/objects/0/name: ..."); empty when it is accepted.</summary>
    public static IReadOnlyList<string> Errors(JsonSchema schema, string yaml)
    {
        var json = YamlJson.Parse(yaml);
        using var document = JsonDocument.Parse(json?.ToJsonString() ?? "null");
        // The yes-or-no answer is the quick one; the list of places is only made for a refusal.
        if (schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Flag }).IsValid)
            return [];
        var result = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        var errors = (result.Details ?? []).Where(d => d.Errors is { Count: > 0 })
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).ToList();
        return errors.Count > 0 ? errors : ["refused"];
    }

    private static JsonSchema Load(string path) =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(Repository, path)), baseUri: new Uri("https://brimtoll.invalid/" + path));

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimtoll.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository's folder was not found above the test assembly");
    }
}
