/*
 * Checks the scene registry: which types it holds, how their members, constructors, collections
 * and methods are reached through it, and whether a scene file can fill them. The static
 * constructor registers this assembly first, and the tests then look types up through
 * SceneClasses.Of and SceneClasses.Collection. One test compares the registry with reflection for
 * two whole assemblies, and the last loads YAML into Shapes to prove that the registered factories
 * and defaults work in practice.
 */
namespace Engine.Tests.SceneFiles;

/// <summary>A positional record whose left-out parameters take their declared defaults.</summary>
public sealed record Spread(string Label, int Count = 3, Mood Mood = Mood.Angry, float Scale = 0.5f, string? Note = null);

/// <summary>Shapes the registry's writer must spell right: a keyword name, nested collections, a nullable record struct.</summary>
public sealed class Shapes : Component
{
    public Spread? Spread;
    /// <summary>
    /// The @ only lets a C# keyword serve as an identifier and is no part of the name, so a scene
    /// file writes this key as event.
    /// </summary>
    public int @event;
    public List<Range2[]> Nested = new();
    public Range2? MaybeRange;
}

public class SceneRegistryTests
{
    /// <summary>
    /// Runs once, before the first test of the class, so that this assembly's components are
    /// registered by the time a test looks one up.
    /// </summary>
    static SceneRegistryTests() => SceneLoader.RegisterAssembly(typeof(SceneRegistryTests).Assembly);

    /// <summary>
    /// Private and nested, so code outside this class cannot name it. The registry lookup for it
    /// must therefore give null.
    /// </summary>
    private sealed class Hidden : Component { }

    [Fact]
    public void A_component_is_walkable_by_its_fields_value_types_defaults_and_summaries()
    {
        var everything = SceneClasses.Of(typeof(Everything))!;
        Assert.True(everything.IsComponent);
        // The instance comes from the registry's factory, so the values read from it below are the
        // ones the field initialisers set, such as 1 for Speed.
        var fresh = everything.Create!();
        Assert.IsType<Everything>(fresh);
        var speed = everything.Member("Speed")!;
        Assert.Equal((typeof(float), (object?)1f), (speed.ValueType, speed.Get(fresh)));
        Assert.Equal("default", everything.Member("Label")!.Get(fresh));
        Assert.Equal(typeof(Mood), everything.Member("Mood")!.ValueType);
        Assert.Equal(["Calm", "Angry"], Enum.GetNames(everything.Member("Mood")!.ValueType));
        Assert.True(everything.Member("Shared")!.IsStatic);
        Assert.True(everything.Member("Fixed")!.IsReadOnly);
        Assert.True(everything.Member("Hook")!.IsDelegate);
        // Inherited members are listed too, and they report the base class that declares them, not
        // the class that was asked about.
        Assert.Equal(typeof(Component), everything.Member("Enabled")!.DeclaringType);
        Assert.Equal("What the references looked like when the activation hook ran.", everything.Member("SeenAtActivation")!.Summary);
        Assert.Equal("A singleton others enlist with when they become active.", SceneClasses.Of(typeof(Registry))!.Summary);
        Assert.Contains(SceneClasses.All, c => c.Type == typeof(Everything));
    }

    [Fact]
    public void The_records_and_collections_a_field_holds_are_registered_with_their_factories()
    {
        var card = SceneClasses.Of(typeof(Card))!;
        Assert.False(card.IsComponent);
        Assert.NotNull(card.Create);
        // A positional record has no parameterless constructor, so Create is null and Construct
        // takes the arguments in the order of Parameters.
        var pair = SceneClasses.Of(typeof(Pair))!;
        Assert.Null(pair.Create);
        Assert.Equal(["Key", "Value"], pair.Parameters!.Select(p => p.Name));
        Assert.Equal(new Pair("a", "b"), pair.Construct!(["a", "b"]));
        var range = SceneClasses.Of(typeof(Range2))!;
        // Range2 is a value type, so Set has to change the boxed copy in place. Setting Max to 2
        // on a fresh box leaves Min at 0, which equals Range2(0, 2).
        var boxed = range.Create!();
        range.Member("Max")!.Set(boxed, 2f);
        Assert.Equal(new Range2(0, 2), boxed);

        var deck = SceneClasses.Collection(typeof(List<Card>))!;
        Assert.Equal((typeof(Card), false), (deck.Element, deck.IsArray));
        Assert.IsType<List<Card>>(deck.Make(4));
        // For an array the number given to Make is its length. For the list above, the test checks
        // just the type that comes back.
        Assert.Equal(3, SceneClasses.Collection(typeof(string[]))!.Make(3).Count);
    }

    [Fact]
    public void Methods_are_called_through_the_registry_and_only_a_type_the_build_can_name_is_held()
    {
        var recorder = SceneClasses.Of(typeof(Recorder))!;
        Assert.Contains(recorder.Methods, m => m is { Name: "Say", ParameterCount: 1 } && m.ParameterType == typeof(string));
        Assert.Contains(recorder.Methods, m => m.Name == "ToString");
        Assert.Null(SceneClasses.Of(typeof(Hidden)));
        Assert.Null(SceneClasses.Of(typeof(string)));
    }

    /// <summary>
    /// Passes assembly names as plain strings. The test finds the assembly again among the loaded
    /// ones, where Single fails if a name matches none or more than one.
    /// </summary>
    public static TheoryData<string> Assemblies() => new() { typeof(Component).Assembly.GetName().Name!, typeof(SceneRegistryTests).Assembly.GetName().Name! };

    /// <summary>The registry against reflection's view of the same types: every component the build can name, its public fields and properties, its methods.</summary>
    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_registry_holds_what_reflection_sees(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        RegistryCheck.Matches(assembly);
    }

    [Fact]
    public void Defaults_keyword_names_and_nested_collections_load_from_a_scene_file()
    {
        // Label declares no default and Note declares null, and both show up as null here, so a
        // null Default alone does not tell the two apart.
        Assert.Equal([null, 3, Mood.Angry, 0.5f, null], SceneClasses.Of(typeof(Spread))!.Parameters!.Select(p => p.Default));
        using var w = new TestWorld();
        var files = new MemoryContentSource().Add("scenes/shapes.yaml", """
            objects:
              - name: S
                components:
                  - type: Shapes
                    Spread: { label: wide, scale: 2 }
                    event: 4
                    Nested: [[{ Min: 1, Max: 2 }], []]
                    MaybeRange: { Max: 5 }
            """);
        // The lower-case keys label and scale find the parameters Label and Scale, and the ones
        // left out keep Count 3, Mood Angry and a null Note. Nested becomes a list of two arrays,
        // the second one empty, and MaybeRange gets Min 0 because the file gives only Max.
        var shapes = new SceneLoader(new ContentLibrary(files)).Load(w.Runtime, "scenes/shapes.yaml").Root("S")!.GetComponent<Shapes>()!;
        Assert.Equal(new Spread("wide", 3, Mood.Angry, 2f), shapes.Spread);
        Assert.Equal(4, shapes.@event);
        Assert.Equal([[new Range2(1, 2)], []], shapes.Nested);
        Assert.Equal(new Range2(0, 5), shapes.MaybeRange);
    }
}
