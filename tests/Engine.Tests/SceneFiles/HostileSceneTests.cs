using System.Text;

namespace Engine.Tests.SceneFiles;

/// <summary>
/// Scene files an author or a download could produce that once took the loader down (stack overflow, hours of
/// work, out of memory) or let a value through that the program cannot use. Each is refused with its file and
/// line, and none may keep the loader busy for long: a case that runs past its time-box fails.
/// </summary>
public class HostileSceneTests
{
    static HostileSceneTests() => SceneLoader.RegisterAssembly(typeof(HostileSceneTests).Assembly);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    /// <summary>An alias that points back at its own ancestor: the tree has no end.</summary>
    private const string AliasCycle = "objects: &o\n- name: A\n  children: *o\n";

    /// <summary>Each level's children are ten aliases of the level below: fifty million objects from a few lines.</summary>
    private static string AliasFanOut()
    {
        var text = new StringBuilder("objects:\n  - name: L0\n    children: &l0 [{ name: a }, { name: a }, { name: a }, { name: a }, { name: a }]\n");
        for (int level = 1; level < 8; level++)
            text.Append($"  - name: L{level}\n    children: &l{level} [{string.Join(", ", Enumerable.Repeat($"{{ name: a, children: *l{level - 1} }}", 10))}]\n");
        return text.ToString();
    }

    /// <summary>Nineteen files, each including the next twice: 2^18 objects at the bottom.</summary>
    private static MemoryContentSource IncludeDiamond()
    {
        var files = new MemoryContentSource();
        for (int i = 0; i < 18; i++)
            files.Add($"scenes/d{i}.yaml", $"objects:\n  - include: scenes/d{i + 1}.yaml\n  - include: scenes/d{i + 1}.yaml\n");
        files.Add("scenes/d18.yaml", "objects:\n  - name: Leaf\n");
        return files;
    }

    /// <summary>Four hundred files, each nesting objects 100 deep and including the next at the bottom: 40,000 levels in all.</summary>
    private static MemoryContentSource DeepIncludeChain()
    {
        var files = new MemoryContentSource();
        for (int i = 0; i < 400; i++)
        {
            var text = new StringBuilder("objects:\n");
            string indent = "  ";
            for (int level = 0; level < 100; level++)
            {
                text.Append($"{indent}- name: N{level}\n{indent}  children:\n");
                indent += "    ";
            }
            text.Append(i < 399 ? $"{indent}- include: scenes/c{i + 1}.yaml\n" : $"{indent}- name: Bottom\n");
            files.Add($"scenes/c{i}.yaml", text.ToString());
        }
        return files;
    }

    private static MemoryContentSource One(string text) => new MemoryContentSource().Add("scenes/x.yaml", text);

    private static string Component(string field) => $"objects:\n  - name: A\n    components:\n      - type: Everything\n        {field}\n";

    public static TheoryData<string> Cases => new()
    {
        "alias cycle", "alias fan-out", "depth bomb", "deep block nesting", "include diamond", "deep include chain",
        "1e39 position", "1e39 float field", "1e39 vector field", "1e39 colour", "1e39 rotation", "huge decimal", "a field without a name",
    };

    /// <summary>The files of a case, the file to load, and what its one error starts with and contains.</summary>
    private static (MemoryContentSource Files, string Path, string Where, string Message) Case(string name) => name switch
    {
        "alias cycle" => (One(AliasCycle), "scenes/x.yaml", "scenes/x.yaml:3", "aliases"),
        "alias fan-out" => (One(AliasFanOut()), "scenes/x.yaml", "scenes/x.yaml:5", "aliases"),
        "depth bomb" => (One("objects: " + new string('[', 80_000)), "scenes/x.yaml", "scenes/x.yaml:1", "is nested deeper than 256 levels"),
        "deep block nesting" => (One(string.Concat(Enumerable.Range(0, 300).Select(i => new string(' ', i) + "a:\n"))), "scenes/x.yaml", "scenes/x.yaml:257",
            "is nested deeper than 256 levels"),
        "include diamond" => (IncludeDiamond(), "scenes/d0.yaml", "scenes/d0.yaml:3", "expands to 262144 objects, more than the 200000 a scene may have"),
        "deep include chain" => (DeepIncludeChain(), "scenes/c0.yaml", "scenes/c2.yaml:", "nests objects and includes more than 256 levels deep"),
        "1e39 position" => (One("objects:\n  - name: A\n    rect: { position: [0, 1e39] }\n"), "scenes/x.yaml", "scenes/x.yaml:3", "position must be a number a float can hold, not \"1e39\""),
        "1e39 float field" => (One(Component("Speed: 1e39")), "scenes/x.yaml", "scenes/x.yaml:5", "Everything.Speed must be a number a float can hold, not \"1e39\""),
        "1e39 vector field" => (One(Component("Offset: [-1e39, 0]")), "scenes/x.yaml", "scenes/x.yaml:5", "Everything.Offset must be a number a float can hold, not \"-1e39\""),
        "1e39 colour" => (One(Component("Tint: [1, 1e39, 0, 1]")), "scenes/x.yaml", "scenes/x.yaml:5", "must be a number a float can hold"),
        "1e39 rotation" => (One("objects:\n  - name: A\n    transform: { rotation: 1e39 }\n"), "scenes/x.yaml", "scenes/x.yaml:3", "rotation must be a number a float can hold"),
        "huge decimal" => (One(Component("Money: 1e300")), "scenes/x.yaml", "scenes/x.yaml:5", "Everything.Money is out of the range of Decimal"),
        // Found by the scene fuzzer: a component entry whose key is empty escaped the per-field error handling.
        "a field without a name" => (One(Component("? ")), "scenes/x.yaml", "scenes/x.yaml:5", "a key must be a text, not nothing"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_scene_is_refused_with_file_and_line_within_its_time_box(string name)
    {
        var (files, path, where, message) = Case(name);
        var loader = new SceneLoader(new ContentLibrary(files));

        var errors = TimeBox.Run(() => loader.Check(path), Limit, $"checking \"{name}\"");
        var error = Assert.Single(errors);
        Assert.StartsWith(where, error.ToString());
        Assert.Contains(message, error.Message);

        // Loading refuses it the same way and leaves nothing behind.
        using var w = new TestWorld();
        var refused = TimeBox.Run(() => Assert.Throws<SceneLoadException>(() => new SceneLoader(new ContentLibrary(files)).Load(w.Runtime, path)),
            Limit, $"loading \"{name}\"");
        Assert.Equal(errors, refused.Errors);
        Assert.Empty(w.Runtime.Scene.Roots);
    }

    [Fact]
    public void The_checker_reports_every_hostile_file_of_a_content_folder_and_goes_on()
    {
        var files = One(AliasCycle)
            .Add("scenes/fan.yaml", AliasFanOut())
            .Add("scenes/deep.yaml", "objects: " + new string('[', 80_000))
            .Add("scenes/far.yaml", "objects:\n  - name: A\n    rect: { position: [1e39, 0] }\n")
            .Add("scenes/good.yaml", "objects:\n  - name: Fine\n");
        var report = TimeBox.Run(() => SceneChecker.Check(new ContentLibrary(files)), Limit * 2, "the check");
        Assert.Equal(5, report.Checked.Count);
        Assert.Equal(new[] { "scenes/deep.yaml", "scenes/fan.yaml", "scenes/far.yaml", "scenes/x.yaml" }, report.Errors.Select(e => e.File));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void A_scene_may_expand_to_its_object_limit_and_no_further(int objects, bool loads)
    {
        // Four objects in the part (one nested), included twice, plus the including file's own: 2 * 4 + 2 = 10.
        var files = new MemoryContentSource()
            .Add("scenes/part.yaml", "objects:\n  - name: P\n    children:\n      - name: Q\n  - name: R\n  - name: S\n")
            .Add("scenes/main.yaml", "objects:\n  - name: Top\n    children:\n      - include: scenes/part.yaml\n      - include: scenes/part.yaml\n"
                + string.Concat(Enumerable.Repeat("  - name: More\n", objects - 9)));
        var loader = new SceneLoader(new ContentLibrary(files), new SceneLimits(MaxDepth: 256, MaxObjects: 10, MaxObjectDepth: 256));
        var errors = loader.Check("scenes/main.yaml");
        if (loads)
            Assert.Empty(errors);
        else
            Assert.Equal("scenes/main.yaml:7: the scene expands to 11 objects, more than the 10 a scene may have", Assert.Single(errors).ToString());
    }

    /// <summary>
    /// Found by the scene fuzzer: the outermost root renamed ("Screen" to "Screen |") under 1,500 included roots left
    /// tens of thousands of references unresolved, and each error's "nearest name" hint measured the missing name
    /// against every root again (36 s and 27 GB for a 60 KB file).
    /// </summary>
    [Fact]
    public void Many_references_to_a_missing_root_among_many_roots_are_reported_within_the_time_box()
    {
        const int includes = 1_500, references = 30;
        var part = new StringBuilder("objects:\n  - name: Logic\n    components:\n");
        for (int i = 0; i < references; i++)
            part.Append($"      - type: Everything\n        Target: //Screen/Table/Game{i}\n");
        var files = new MemoryContentSource()
            .Add("scenes/part.yaml", part.ToString())
            .Add("scenes/main.yaml", "objects:\n  - name: Screen |\n" + string.Concat(Enumerable.Repeat("  - include: scenes/part.yaml\n", includes)));
        var loader = new SceneLoader(new ContentLibrary(files));

        var errors = TimeBox.Run(() => loader.Check("scenes/main.yaml"), Limit, "checking the renamed root");
        Assert.Equal(includes * references, errors.Count);
        Assert.All(errors, e => Assert.EndsWith("the scene has no root object \"Screen\" (nearest: \"Screen |\")", e.Message));
    }

    /// <summary>Each of 30,000 roots refers to a root that is missing by a name of its own: a hint against every root each time would be quadratic.</summary>
    [Fact]
    public void Thirty_thousand_different_missing_names_are_reported_within_the_time_box()
    {
        const int roots = 30_000;
        var files = One("objects:\n" + string.Concat(Enumerable.Range(0, roots).Select(i =>
            $"  - name: O{i}\n    components:\n      - type: Everything\n        Target: /P{i}\n")));
        var loader = new SceneLoader(new ContentLibrary(files));
        var errors = TimeBox.Run(() => loader.Check("scenes/x.yaml"), Limit, "checking the missing names");
        Assert.Equal(roots, errors.Count);
        Assert.Contains("the scene has no root object \"P0\"", errors[0].Message);
    }

    /// <summary>The checker leaves out an error it already has (a part checked through each screen): once per error, not once per pair.</summary>
    [Fact]
    public void The_checker_reports_sixty_thousand_different_errors_once_each_within_the_time_box()
    {
        const int objects = 60_000;
        var files = One("objects:\n" + string.Concat(Enumerable.Range(0, objects).Select(i => $"  - name: O{i}\n    colour: red\n")));
        var report = TimeBox.Run(() => SceneChecker.Check(new ContentLibrary(files)), Limit, "the check");
        Assert.Equal(objects, report.Errors.Count);
        Assert.Equal(objects, report.Errors.Select(e => e.Line).Distinct().Count());
    }

    [Fact]
    public void Anchors_without_aliases_and_the_largest_floats_still_load()
    {
        var loader = new SceneLoader(new ContentLibrary(One("objects:\n  - &top\n    name: A\n    rect: { position: [3.4e38, -3.4e38] }\n")));
        Assert.Empty(loader.Check("scenes/x.yaml"));
    }
}
