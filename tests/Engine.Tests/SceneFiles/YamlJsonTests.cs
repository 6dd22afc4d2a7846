/*
 * Pins how YamlJson turns YAML text into JSON nodes, which SchemaCheck relies on when it puts a
 * scene to a schema.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Engine.Tests.SceneFiles;

/// <summary>A YAML text becomes the JSON an editor's schema check sees: plain scalars typed, quoted ones texts.</summary>
public class YamlJsonTests
{
    /// <summary>
    /// Quoting decides the type: 12 becomes a number but "12" stays text. A word such as yes stays
    /// text as well, and so does .inf, since JSON has no number for infinity.
    /// </summary>
    [Theory]
    [InlineData("v: 12", "{\"v\":12}")]
    [InlineData("v: -1.5e3", "{\"v\":-1500}")]
    [InlineData("v: .5", "{\"v\":0.5}")]
    [InlineData("v: \"12\"", "{\"v\":\"12\"}")]
    [InlineData("v: True", "{\"v\":true}")]
    [InlineData("v: 'false'", "{\"v\":\"false\"}")]
    [InlineData("v: ~", "{\"v\":null}")]
    [InlineData("v:", "{\"v\":null}")]
    [InlineData("v: ''", "{\"v\":\"\"}")]
    [InlineData("v: yes", "{\"v\":\"yes\"}")]
    [InlineData("v: .inf", "{\"v\":\".inf\"}")]
    [InlineData("v: 1.2.3", "{\"v\":\"1.2.3\"}")]
    [InlineData("v: [1, a, { b: ~ }]", "{\"v\":[1,\"a\",{\"b\":null}]}")]
    public void Scalars_are_typed_as_yaml_core_types_them(string yaml, string json) =>
        Assert.Equal(json, YamlJson.Parse(yaml)!.ToJsonString());

    [Fact]
    public void An_empty_file_is_null_and_broken_yaml_names_its_line()
    {
        // Null here is a missing node, not a JSON null node, so a caller must handle it before
        // calling ToJsonString.
        Assert.Null(YamlJson.Parse("# only a comment\n"));
        var e = Assert.Throws<FormatException>(() => YamlJson.Parse("a: 1\nb: [1, 2\n"));
        Assert.StartsWith("line ", e.Message);
    }
}
