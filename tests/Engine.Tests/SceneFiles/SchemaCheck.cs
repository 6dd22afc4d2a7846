using System.Text.Json;
using Json.Schema;

namespace Engine.Tests.SceneFiles;

/// <summary>A YAML text's errors against a JSON Schema, read as an editor reads it (shared with the game's tests).</summary>
public static class SchemaCheck
{
    public static JsonSchema Load(string text, string name) => JsonSchema.FromText(text, baseUri: new Uri("https://brimtoll.invalid/" + name));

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
}
