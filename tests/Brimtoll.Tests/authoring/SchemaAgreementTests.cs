/*
 * Runs small YAML scenes through two validators, the engine's scene checker and the committed JSON
 * schema, and requires that both reach the same verdict. Refused rows hold a label, a fragment
 * expected in a checker message and the scene; Accepted rows hold a label and the scene. Check
 * lays the text over the real content folder through WithCase, so that includes and sprites
 * resolve against files on disk. The schema is given the bare text, and its failures are reported
 * with the row's label.
 */
using System.Text;
using Engine;

namespace Brimtoll.Tests;

/// <summary>
/// Scenes the checker refuses that the schema refuses too (as an editor would flag them while typing), and scenes
/// both accept: the schema may be looser than the checker, never stricter.
/// </summary>
public class SchemaAgreementTests
{
    /// <summary>
    /// The text ends inside Root's component list, so a row appends items indented by six spaces
    /// and their fields by eight. Rows about object or top-level keys write out a whole scene
    /// instead.
    /// </summary>
    private const string Header = "objects:\n  - name: Root\n    rect: { stretch: true }\n    components:\n";

    /// <summary>
    /// The second value is searched for in the checker's messages with exact case, so rewording a
    /// message means changing its row. Fragments such as "\"txt\"" include the quotes, so that they
    /// match the key as the message quotes it.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "an unknown component type", "TextFeild", Header + "      - type: TextFeild\n" },
        { "a misspelt field", "Spacng", Header + "      - type: VerticalStack\n        Spacng: 4\n" },
        { "an enum member that is not one", "Centre", Header + "      - type: TextField\n        Alignment: Centre\n" },
        { "a list for a number", "must be a number", Header + "      - type: VerticalStack\n        Spacing: [1, 2]\n" },
        { "a text for a flag", "must be true or false", Header + "      - type: Image\n        RaycastTarget: maybe\n" },
        { "a sprite the content does not hold", "sprites/nowhere.png", Header + "      - type: Image\n        Sprite: sprites/nowhere.png\n" },
        { "a component without a type", "needs a type", Header + "      - Text: hello\n" },
        { "a read-only property", "cannot be set", Header + "      - type: Button\n        IsPressed: true\n" },
        { "a call without a method", "needs a method", Header + "      - type: Button\n        OnClick:\n          - { target: . }\n" },
        { "a call with an unknown key", "\"txt\"", Header + "      - type: Button\n        OnClick:\n          - { target: ., method: Click, txt: a }\n" },
        { "a size of three numbers", "list of 2 numbers", "objects:\n  - name: Root\n    rect: { size: [1, 2, 3] }\n" },
        { "an unknown object key", "\"colour\"", "objects:\n  - name: Root\n    colour: red\n" },
        { "an object without a name", "needs a name", "objects:\n  - active: true\n" },
        { "an include of a file the content does not hold", "does not exist", "objects:\n  - include: scenes/parts/nowhere.yaml\n" },
        { "an include with children", "\"children\"", "objects:\n  - include: scenes/parts/focus-ring.yaml\n    children: []\n" },
        { "a file without objects", "needs a list of objects", "partial: true\n" },
        { "an unknown top-level key", "\"scene\"", "objects: []\nscene: main\n" },
    };

    /// <summary>
    /// These rows sit close to a rule's edge, such as a quoted "4.5" for a number or ~ for a text.
    /// Two of them need sprites/panel.png and scenes/parts/focus-ring.yaml in the content folder
    /// and fail if those are renamed.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "a quoted number for a number", Header + "      - type: VerticalStack\n        Spacing: \"4.5\"\n" },
        { "a plain number for a text", Header + "      - type: TextField\n        Text: 42\n" },
        { "nothing for a text", Header + "      - type: TextField\n        Text: ~\n" },
        { "an enum member", Header + "      - type: TextField\n        Alignment: Center\n" },
        { "a capitalised flag", Header + "      - type: Image\n        RaycastTarget: True\n" },
        { "a shipped sprite and a colour list", Header + "      - type: Image\n        Sprite: sprites/panel.png\n        Color: [1, 0.5, 0]\n" },
        { "a full type name", Header + "      - type: Engine.TextField\n        Text: hi\n" },
        { "an empty reference", Header + "      - type: Button\n        TargetGraphic: ~\n" },
        { "a call with a text", Header + "      - type: InputField\n      - type: Button\n        OnClick:\n          - { target: ., method: TypeText, text: a }\n" },
        { "a game component with its fields", "objects:\n  - name: Rules\n    components:\n      - type: ConditionBase\n        myName: can move\n        IsInvert: true\n" },
        { "a transform of two numbers", "objects:\n  - name: Logic\n    transform: { position: [1, 2], scale: [1, 1, 1] }\n    components: ~\n" },
        { "an include with overrides", "objects:\n  - include: scenes/parts/focus-ring.yaml\n    name: Menu\n    active: false\n" },
        { "a part", "partial: true\nobjects:\n  - name: Part\n    ui: true\n" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_broken_scene_is_refused_by_the_schema_and_the_checker(string what, string fault, string scene)
    {
        // Refused for this fault, not another one the case happens to have.
        Assert.Contains(Check(scene), e => e.Message.Contains(fault, StringComparison.Ordinal));
        // Any schema error is enough, since the assertion above has already tied the row to its
        // fault.
        Assert.True(SchemaFixture.Errors(SchemaFixture.Scene, scene).Count > 0, $"the schema takes {what}");
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_valid_scene_is_accepted_by_the_schema_and_the_checker(string what, string scene)
    {
        Assert.Empty(Check(scene));
        // Assert.True is used for its message, which can carry the label and the schema's errors.
        // The message is built before the call, so the schema is evaluated a second time even when
        // the row passes.
        Assert.True(SchemaFixture.Errors(SchemaFixture.Scene, scene) is { Count: 0 }, $"the schema refuses {what}: {string.Join("; ", SchemaFixture.Errors(SchemaFixture.Scene, scene))}");
    }

    // The checker's reading of the case beside the shipped content, so its parts and sprites resolve.
    private static IReadOnlyList<SceneError> Check(string scene)
    {
        // Scenes name game components such as ConditionBase by type, so their assembly has to be
        // registered before the check. Doing it on each call keeps the tests independent of their
        // order.
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        var source = new WithCase(new DirectoryContentSource(Path.Combine(SchemaFixture.Repository, "content")), "scenes/case.yaml", Encoding.UTF8.GetBytes(scene));
        return new SceneLoader(new ContentLibrary(source)).Check("scenes/case.yaml");
    }

    /// <summary>
    /// Overlays one in-memory file on another source; other paths are read from the inner source.
    /// </summary>
    private sealed class WithCase(IContentSource inner, string path, byte[] data) : IContentSource
    {
        public bool TryRead(string p, out byte[] bytes)
        {
            // The case is looked up first, so it would win over a shipped file of the same path.
            // The match is exact, which is why Check passes the same literal path here and to the
            // loader.
            if (p == path)
            {
                bytes = data;
                return true;
            }
            return inner.TryRead(p, out bytes);
        }

        /// <summary>
        /// Sorting after the append puts the added path in its ordinal place instead of at the end.
        /// </summary>
        public IEnumerable<string> List(string folder) => inner.List(folder).Append(path).Order(StringComparer.Ordinal);
    }
}
