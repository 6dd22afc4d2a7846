/*
 * Guards the generated authoring files and what depends on them. One test makes the files again in
 * memory and compares them with those in the repository; the others read the repository's files
 * and check the shipped scenes and decks, the editor settings and the registered components
 * against them. Tests that go through many files or components collect their faults in a list and
 * assert at the end that it is empty, so one run names them all.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brimtoll.Schema;
using Engine;

namespace Brimtoll.Tests;

/// <summary>
/// The scene schema, the component reference and the deck schema stay what the registry and the shipped
/// files make of them, and the scene schema never refuses a scene the checker takes.
/// </summary>
public class AuthoringSchemaTests
{
    private static string Repo => SchemaFixture.Repository;

    [Fact]
    public void Writing_the_files_again_gives_the_committed_ones_byte_for_byte()
    {
        foreach (var (path, text) in AuthoringFiles.Make(Repo))
        {
            var committed = File.ReadAllBytes(Path.Combine(Repo, path));
            // Compares bytes and not strings, so a different line ending or a byte order mark also
            // counts as out of date.
            Assert.True(committed.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(text)),
                $"{path} is out of date: run dotnet run --project tools/Brimtoll.Schema -c Release");
        }
    }

    [Fact]
    public void Every_shipped_scene_and_deck_names_its_schema_on_its_first_line_and_meets_it()
    {
        // Scenes are searched through all subfolders, decks only in their folder itself, the same
        // reach as the patterns in the editor settings. Each file is paired with its schema's
        // path, which later picks the schema to check it against.
        var files = Directory.EnumerateFiles(Path.Combine(Repo, "content", "scenes"), "*.yaml", SearchOption.AllDirectories)
            .Select(f => (File: f, Schema: AuthoringFiles.SceneSchemaPath))
            .Concat(Directory.EnumerateFiles(Path.Combine(Repo, "src", "Brimtoll.Server", "content"), "*.yaml").Select(f => (File: f, Schema: AuthoringFiles.DeckSchemaPath)))
            .ToList();
        // Without these two checks an empty search would let the loop below pass with nothing
        // tested.
        Assert.Contains(files, f => f.File.EndsWith("main.yaml", StringComparison.Ordinal));
        Assert.Contains(files, f => f.Schema == AuthoringFiles.DeckSchemaPath);
        var faults = new List<string>();
        foreach (var (file, schemaPath) in files)
        {
            var text = File.ReadAllText(file);
            // The path is worked out from the file's own folder, so a scene one folder deeper
            // needs one more "../". Backslashes are turned round so that the result is the same on
            // Windows.
            var relative = Path.GetRelativePath(Path.GetDirectoryName(file)!, Path.Combine(Repo, schemaPath)).Replace('\\', '/');
            if (!text.StartsWith($"# yaml-language-server: $schema={relative}\n", StringComparison.Ordinal))
                faults.Add($"{file}: the first line does not name {relative}");
            var schema = schemaPath == AuthoringFiles.SceneSchemaPath ? SchemaFixture.Scene : SchemaFixture.Deck;
            faults.AddRange(SchemaFixture.Errors(schema, text).Select(e => $"{file}{e}"));
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_editor_settings_map_scene_and_deck_files_to_their_schemas()
    {
        foreach (var settings in new[] { ".vscode/settings.json", ".zed/settings.json" })
        {
            var text = File.ReadAllText(Path.Combine(Repo, settings));
            var schemas = JsonNode.Parse(text)!.AsObject();
            // Zed keeps the map deep under its language server settings; VS Code has it under one
            // key whose name contains a dot. Parse is used with its defaults, so neither settings
            // file may hold comments.
            var map = (settings.StartsWith(".zed", StringComparison.Ordinal) ? schemas["lsp"]!["yaml-language-server"]!["settings"]!["yaml"]!["schemas"] : schemas["yaml.schemas"])!;
            Assert.Equal("content/scenes/**/*.yaml", (string?)map["./" + AuthoringFiles.SceneSchemaPath]);
            Assert.Equal("src/Brimtoll.Server/content/*.yaml", (string?)map["./" + AuthoringFiles.DeckSchemaPath]);
        }
    }

    [Fact]
    public void Every_field_of_every_registered_component_is_in_the_schema_and_the_reference()
    {
        var schema = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo, AuthoringFiles.SceneSchemaPath)))!["definitions"]!;
        var reference = File.ReadAllText(Path.Combine(Repo, AuthoringFiles.ReferencePath));
        var components = AuthoringFiles.Assemblies.SelectMany(SceneClasses.Of).Where(c => c.IsComponent).ToList();
        // Two known types guard against a list that came out empty or partial, which would leave
        // nothing to miss.
        Assert.Contains(components, c => c.Type == typeof(TextField));
        Assert.Contains(components, c => c.Type == typeof(ConditionBase));
        var missing = new List<string>();
        foreach (var c in components)
        {
            // The line breaks on both sides make this match a whole heading line, so a class whose
            // name merely begins with this one is not taken for it.
            int section = reference.IndexOf($"\n### {c.Type.Name}\n", StringComparison.Ordinal);
            if (section < 0)
            {
                missing.Add($"{c.Type.Name}: not in the reference");
                continue;
            }
            // Starting one character further on keeps the search from finding the same heading
            // again. The section ends at the next heading, or at the end of the text for the last
            // one, so a field listed under another class does not count.
            int next = reference.IndexOf("\n### ", section + 1, StringComparison.Ordinal);
            var text = next < 0 ? reference[section..] : reference[section..next];
            // A component with no Create needs its section in the reference but no entry in the
            // schema. The schema's keys are full type names, the reference's headings short ones.
            var properties = c.Create is null ? null : schema[c.Type.FullName!]?["properties"]?.AsObject();
            if (c.Create is not null && properties is null)
                missing.Add($"{c.Type.Name}: not in the schema");
            // The component base's own members (its object, transform, state) are not configuration; Enabled is.
            foreach (var m in c.Members.Where(m => m.DeclaringType != typeof(Component) || m.Name == nameof(Component.Enabled)))
            {
                if (!text.Contains($"| `{m.Name}` |", StringComparison.Ordinal))
                    missing.Add($"{c.Type.Name}.{m.Name}: not in the reference");
                // If the class has no definition at all, that was reported once above, and its
                // fields are not listed one by one.
                if (properties is not null && !properties.ContainsKey(m.Name))
                    missing.Add($"{c.Type.Name}.{m.Name}: not in the schema");
            }
        }
        Assert.Empty(missing);
    }
}
