/*
 * Holds the generated JSON schema and the scene loader to the same verdicts. The schema is written
 * once from the registered assemblies and the loader tests' files, then shared by the tests. Each
 * test puts a YAML text to the loader, to the schema through SchemaCheck, or to both.
 */
using System.Reflection;
using Json.Schema;

namespace Engine.Tests.SceneFiles;

/// <summary>
/// The schema written from a registry takes the loader's own scene of every kind of field, and where the two are
/// put to the same changed field they agree.
/// </summary>
public class SceneSchemaTests
{
    static SceneSchemaTests() => SceneLoader.RegisterAssembly(typeof(SceneSchemaTests).Assembly);

    private static readonly Assembly[] Assemblies = [typeof(Component).Assembly, typeof(SceneSchemaTests).Assembly];

    /// <summary>
    /// Lazy for the sake of order: static field initialisers run before the static constructor's
    /// body, so an eager schema would be written before this assembly is registered.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() => SchemaCheck.Load(SceneSchema.Write(Assemblies, SceneLoaderTests.Files()), "engine-tests"));

    [Fact]
    public void The_scene_of_every_kind_of_field_and_its_part_meet_the_schema()
    {
        Assert.Empty(new SceneLoader(new ContentLibrary(SceneLoaderTests.Files())).Check("scenes/game.yaml"));
        Assert.Empty(SchemaCheck.Errors(Schema.Value, SceneLoaderTests.Game));
        Assert.Empty(SchemaCheck.Errors(Schema.Value, SceneLoaderTests.Popup));
    }

    [Theory]
    [InlineData("Pair: { Key: k, Value: v }", "Pair: { key: k, VALUE: v }", true)]
    [InlineData("Pair: { Key: k, Value: v }", "Pair: { Kee: k }", false)]
    [InlineData("Range: { Min: 1, Max: 2 }", "Range: { Min: 1, Max: 2, Mid: 3 }", false)]
    [InlineData("Range: { Min: 1, Max: 2 }", "Range: ~", false)]
    [InlineData("Mood: Angry", "Mood: Furious", false)]
    [InlineData("Maybe: [3, 4]", "Maybe: ~", true)]
    [InlineData("Count: 7", "Count: \"7\"", true)]
    [InlineData("Count: 7", "Count: seven", false)]
    [InlineData("Picture: sprites/card.png", "Picture: sprites/other.png", false)]
    [InlineData("Clip: clips/wobble.yaml", "Clip: clips\\wobble.yaml", true)]
    [InlineData("IsOn: true", "IsOn: true\n        Ison: true", false)]
    public void A_changed_field_is_taken_or_refused_alike(string field, string changed, bool taken)
    {
        // Replace returns the text unchanged when it finds nothing, so without this check a row
        // whose field text no longer occurs in the scene would test the unmodified scene.
        Assert.Contains(field, SceneLoaderTests.Game);
        var scene = SceneLoaderTests.Game.Replace(field, changed);
        // The loader gets the changed scene in place of the stock one, while the schema stays the
        // one written from the unchanged files.
        var loader = new SceneLoader(new ContentLibrary(SceneLoaderTests.Files(("scenes/game.yaml", scene))));
        Assert.Equal(taken, loader.Check("scenes/game.yaml").Count == 0);
        Assert.Equal(taken, SchemaCheck.Errors(Schema.Value, scene).Count == 0);
    }
}
