/*
 * Tests the scene loader from YAML text to live objects, using files held in memory. Files
 * supplies a game screen, its popup, a clip, a sprite and a font, and a test adds its own files to
 * these. One group loads valid scenes and checks fields, references, hooks and shared assets; the
 * other feeds in broken scenes and checks the reported file, line and message, and that nothing
 * was created. The last test runs the checker over a whole content set. Hooks and the registry
 * singleton are static state, so tests that inspect them clear them first or afterwards.
 */
using System.Numerics;

namespace Engine.Tests.SceneFiles;

public class SceneLoaderTests
{
    /// <summary>
    /// Runs before the first test of the class, so that scene text can name component types
    /// declared in this assembly, such as Everything and Member.
    /// </summary>
    static SceneLoaderTests() => SceneLoader.RegisterAssembly(typeof(SceneLoaderTests).Assembly);

    /// <summary>
    /// A real encoded image, since the loader has to decode it; its width of 4 is what the sprite
    /// assertion looks for.
    /// </summary>
    private static readonly byte[] Png = new Texture(4, 2).EncodeToPng();

    /// <summary>
    /// Writes keys in both accepted forms, a list of time, value and optional easing, and a map.
    /// The last key and the event both sit at time 1, and the test expects a length of 1 and one
    /// event.
    /// </summary>
    private const string Clip = """
        name: wobble
        curves:
          - property: Rotation
            keys: [[0, 0], [0.5, 10, EaseOut], { time: 1, value: 0 }]
        events:
          - [1, done]
        """;

    /// <summary>
    /// Registry stands last on purpose to the test: it must still activate before the members above
    /// it. References that begin with # are quoted because YAML would otherwise read them as
    /// comments, and the one ending in [1] because brackets have a meaning inside a YAML list. In
    /// /Canvas/Card#Leader the # follows a letter directly, so it needs no quotes.
    /// </summary>
    internal const string Game = """
        # The whole screen in one file, with a popup from another.
        objects:
          - name: Canvas
            rect: { stretch: true }
            components:
              - type: Image
                Sprite: sprites/card.png
                Color: "#FF000080"
            children:
              - name: Title
                rect: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], position: [0, 20], size: [300, 40] }
                components:
                  - type: TextField
                    Text: Hello
                    FontSize: 32
                    Alignment: Center
              - name: Card
                rect: { position: [10, -20], size: [300, 400], rotation: 5, scale: [2, 2] }
                components:
                  - type: Member
                    Tag: card
                  - type: Leader
                    Tag: lead
              - include: scenes/popup.yaml
                name: Popup
                active: false
          - name: Logic
            transform: { position: [1, 2, 3], rotation: 90, scale: [2, 2] }
            components:
              - type: Everything
                Count: 7
                Speed: 0.25
                Big: 1e10
                Id: 9000000000
                Small: 255
                IsOn: true
                Label: ""
                Mood: Angry
                Offset: [1.5, -2]
                Start: [1, 2, 3]
                Tint: [1, 0.5, 0, 1]
                Maybe: [3, 4]
                Deck:
                  - { Name: Ace, Rule: Drink }
                  - Name: King
                    Rule: "Rule: everyone"
                Names: [a, b]
                Range: { Min: 1, Max: 2 }
                Pair: { Key: k, Value: v }
                Target: /Canvas/Card
                CardTransform: ../Canvas/Card
                Rect: /Canvas/Title
                Title: /Canvas/Title
                Other: /Canvas/Card#Leader
                Any: "#Member"
                Members: [/Canvas/Card, "/Canvas/Card#Member[1]", /Canvas/Popup/Ok]
                MemberArray: [/Canvas/Card#Leader]
                Clip: clips/wobble.yaml
                Picture: sprites/card.png
                Font: fonts/title.ttf
                OnGo:
                  - { target: /Canvas/Popup/Ok, method: Say, text: hi }
                  - { target: ., method: Ping }
                  - { target: "#Recorder", method: Count, number: 3 }
                  - { target: ., method: Take, object: /Canvas }
              - type: Recorder
              - type: Member
                Tag: logic
          - name: Registry
            components:
              - type: Registry
        """;

    /// <summary>
    /// The root is called Dialog here, but the include in the game screen renames it to Popup. The
    /// // path starts at the roots of the including screen, which is how the button reaches Logic,
    /// an object this file does not contain.
    /// </summary>
    internal const string Popup = """
        partial: true  # reaches out to the game screen
        objects:
          - name: Dialog
            rect: { size: [200, 100] }
            children:
              - name: Ok
                rect: { size: [80, 30] }
                components:
                  - type: Member
                    Tag: ok
                  - type: Recorder
                  - type: Button
                    OnClick:
                      - { target: //Logic, method: Ping }
        """;

    /// <summary>
    /// The screen and popup are part of the set even when a test adds its own scenes, so a check
    /// over all the content counts those two as well.
    /// </summary>
    internal static MemoryContentSource Files(params (string Path, string Text)[] extra)
    {
        var files = new MemoryContentSource()
            .Add("scenes/game.yaml", Game)
            .Add("scenes/popup.yaml", Popup)
            .Add("clips/wobble.yaml", Clip)
            .Add("sprites/card.png", Png)
            .Add("fonts/title.ttf", new byte[] { 0, 1, 0, 0 });
        foreach (var (path, text) in extra)
            files.Add(path, text);
        return files;
    }

    [Fact]
    public void A_scene_file_sets_every_kind_of_field_resolves_references_and_activates_complete()
    {
        using var w = new TestWorld();
        // The list is static and still holds entries from earlier tests, which would spoil the
        // check for ok.create below.
        Member.Hooks.Clear();
        var loader = new SceneLoader(new ContentLibrary(Files()));
        var scene = loader.Load(w.Runtime, "scenes/game.yaml");
        Assert.Equal(new[] { "Canvas", "Logic", "Registry" }, scene.Roots.Select(r => r.Name));

        var canvas = scene.Root("Canvas")!;
        var card = canvas.FindPath("Card")!;
        var popup = canvas.FindPath("Popup")!;
        var e = scene.Root("Logic")!.GetComponent<Everything>()!;
        // The values sit at telling limits: 9000000000 does not fit 32 bits, 255 is the largest
        // byte, and the empty label must replace the default text.
        Assert.Equal((7, 0.25f, 1e10, 9000000000L, (byte)255, true, "", Mood.Angry), (e.Count, e.Speed, e.Big, e.Id, e.Small, e.IsOn, e.Label, e.Mood));
        Assert.Equal((new Vector2(1.5f, -2), new Vector3(1, 2, 3), new Color(1, 0.5f, 0, 1), new Vector2(3, 4)), (e.Offset, e.Start, e.Tint, e.Maybe));
        Assert.Equal(new[] { "Ace/Drink", "King/Rule: everyone" }, e.Deck.Select(c => $"{c.Name}/{c.Rule}"));
        Assert.Equal(new[] { "a", "b" }, e.Names);
        Assert.Equal((new Range2(1, 2), new Pair("k", "v")), (e.Range, e.Pair));

        Assert.Same(card, e.Target);
        Assert.Same(card.Transform, e.CardTransform);
        Assert.Same(canvas.FindPath("Title")!.RectTransform, e.Rect);
        // Card holds a Member and a Leader, which is also a Member. The #Leader suffix picks the
        // second, where the bare path would give the first.
        Assert.Same(card.GetComponent<Leader>(), e.Other);
        Assert.Same(e.SceneObject.GetComponent<Member>(), e.Any);
        // The bare path takes the first Member on Card. Index [1] counts from zero and includes
        // derived types, so it lands on the Leader. The third reference reaches into the included
        // file and resolves although that popup is inactive.
        Assert.Equal(new[] { "card", "lead", "ok" }, e.Members.Select(m => m.Tag));
        Assert.Equal("lead", e.MemberArray.Single().Tag);
        Assert.Equal(("wobble", 1f, 1), (e.Clip!.Name, e.Clip.Length, e.Clip.Events.Count));
        Assert.Equal(("card", 4f), (e.Picture!.Name, e.Picture.Rect.Width));
        Assert.Equal("fonts/title.ttf", e.Font!.Path);

        // Hooks ran once, after every field was set, the singleton first.
        Assert.Equal("Hello|lead|3|True", e.SeenAtActivation);
        // Members can join only when the singleton is already set, so this list proves that
        // Registry activated first despite being last in the file. The popup's member is absent
        // because an inactive object does not run its activation hook.
        Assert.Equal(new[] { "card", "lead", "logic" }, Registry.myInstance!.Joined);
        Assert.DoesNotContain("ok.create", Member.Hooks); // the popup is authored inactive
        Assert.False(popup.ActiveSelf);
        Assert.True(popup.FindPath("Dialog") is null && popup.Name == "Popup");

        var title = canvas.FindPath("Title")!.GetComponent<TextField>()!;
        Assert.Equal((32f, TextAlignment.Center), (title.FontSize, title.Alignment));
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), canvas.GetComponent<Image>()!.Color);
        var cardRect = card.RectTransform!;
        // A scale given as two numbers keeps 1 for z.
        Assert.Equal((new Vector2(10, -20), new Vector2(300, 400), 5f, new Vector3(2, 2, 1)), (cardRect.AnchoredPosition, cardRect.SizeDelta, cardRect.LocalRotation, cardRect.LocalScale));
        var logic = scene.Root("Logic")!.Transform;
        Assert.Equal((new Vector3(1, 2, 3), 90f, new Vector3(2, 2, 1)), (logic.LocalPosition, logic.LocalRotation, logic.LocalScale));

        // Scene events reach components in the same file, in an included file and back out of it.
        var recorder = e.SceneObject.GetComponent<Recorder>()!;
        var okRecorder = popup.FindPath("Ok")!.GetComponent<Recorder>()!;
        // The four entries run in file order. The first goes to the popup's recorder, the other
        // three to the one on Logic, where a target of . searches the object's components for the
        // method; Everything has no Ping, so Recorder receives it.
        e.OnGo.Invoke();
        Assert.Equal(new[] { "Say hi" }, okRecorder.Calls);
        Assert.Equal(new[] { "Ping", "Count 3", "Take Canvas" }, recorder.Calls);
        popup.FindPath("Ok")!.GetComponent<Button>()!.OnClick.Invoke();
        // The last call was Take Canvas before the click, so Ping at the end can only come from
        // the button.
        Assert.Equal("Ping", recorder.Calls[^1]);
        // The static reference would otherwise keep this registry alive, and members activated by
        // later tests would go on joining it.
        Registry.myInstance = null;
    }

    [Fact]
    public void A_scene_loads_under_a_parent_and_a_second_load_shares_parsed_files_and_assets()
    {
        using var w = new TestWorld();
        var loader = new SceneLoader(new ContentLibrary(Files(("scenes/small.yaml",
            "objects:\n  - name: Small\n    components:\n      - type: AnimationPlayer\n        Clips: [clips/wobble.yaml, clips/made.yaml]\n"))));
        var holder = w.Object("holder");
        // No file exists for this path, so the clip can be found only through this registration,
        // which therefore has to come before the first load.
        loader.Content.Register("clips/made.yaml", new AnimationClip("made", 2));
        var a = loader.Load(w.Runtime, "scenes/small.yaml", holder);
        var b = loader.Load(w.Runtime, "scenes/small.yaml", holder);
        Assert.Equal(2, holder.Children.Count);
        Assert.All(holder.Children, c => Assert.True(c.ActiveInHierarchy));
        Assert.NotSame(a.Roots[0], b.Roots[0]);
        var players = holder.Children.Select(c => c.GetComponent<AnimationPlayer>()!).ToList();
        Assert.Equal(new[] { "wobble", "made" }, players[0].States.Select(s => s.Name));
        // Index 1 is the registered clip; both scenes must hold that very object, not a copy each.
        Assert.Same(players[0].GetClip(1), players[1].GetClip(1));
        var clipA = loader.Content.Load<AnimationClip>("clips/wobble.yaml");
        // A doubled slash names the same content, so the cached clip comes back.
        Assert.Same(clipA, loader.Content.Load<AnimationClip>("clips//wobble.yaml"));
        // Two loads put two roots under the holder; unloading the first must take away its own
        // root and leave the other.
        a.Unload();
        Assert.Single(holder.Children);
    }

    [Fact]
    public void References_among_many_objects_of_one_name_find_the_first_and_name_what_is_missing()
    {
        // More children and roots than a walk down the list is used for, with a name given twice in each.
        var sb = new System.Text.StringBuilder("objects:\n  - name: Row\n    children:\n");
        // Row ends up with 32 children: C0 to C29, a second C5 tagged "second", and User. The tags
        // tell the two C5 objects apart.
        for (int i = 0; i < 30; i++)
            sb.Append($"      - name: C{i}\n        components:\n          - {{ type: Member, Tag: c{i} }}\n");
        sb.Append("      - name: C5\n        components:\n          - { type: Member, Tag: second }\n");
        sb.Append("      - name: User\n        components:\n          - type: Everything\n            Other: ../C5\n");
        sb.Append("            Members: [../C29, \"//R7\", /R7, ../C0]\n            Target: ../../R3\n");
        // Taking r modulo 20 gives the names R0 to R19 and then R0 to R4 again. R3 thus exists
        // twice, tagged r3 and r23, and a lookup must return r3.
        for (int r = 0; r < 25; r++)
            sb.Append($"  - name: R{r % 20}\n    components:\n      - {{ type: Member, Tag: r{r} }}\n");
        using var w = new TestWorld();
        // The children stop at C29, so changing that one reference to C30 leaves exactly one that
        // cannot be resolved.
        var files = Files(("scenes/many.yaml", sb.ToString()), ("scenes/missing.yaml", sb.ToString().Replace("../C29", "../C30")));
        var loader = new SceneLoader(new ContentLibrary(files));

        var user = loader.Load(w.Runtime, "scenes/many.yaml").Root("Row")!.Children.Single(c => c.Name == "User").GetComponent<Everything>()!;

        Assert.Equal("c5", user.Other!.Tag);
        // In a file that is loaded directly, //R7 and /R7 start from the same roots and give the
        // same object.
        Assert.Equal(["c29", "r7", "r7", "c0"], user.Members.Select(m => m.Tag));
        Assert.Equal("r3", user.Target!.GetComponent<Member>()!.Tag);
        var error = Assert.Single(loader.Check("scenes/missing.yaml"));
        Assert.Contains("unresolved reference \"../C30\": Row has no child \"C30\"", error.Message);
    }

    public static TheoryData<string, string, string> Broken() => new()
    {
        // the scene text, the error's file:line, a part of its message
        { "objects:\n  - name: A\n    components:\n      - type: Nonsense\n", "scenes/bad.yaml:4", "unknown type: there is no component type \"Nonsense\"" },
        { "objects:\n  - name: A\n    components:\n      - type: Member\n        Tga: x\n", "scenes/bad.yaml:5", "unknown field: Member has no public field \"Tga\"" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Count: many\n", "scenes/bad.yaml:5", "Everything.Count must be a number, not \"many\"" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Count: 1.5\n", "scenes/bad.yaml:5", "must be a whole number" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Small: 300\n", "scenes/bad.yaml:5", "out of the range of Byte" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        IsOn: yes please\n", "scenes/bad.yaml:5", "must be true or false" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Mood: Grumpy\n", "scenes/bad.yaml:5", "\"Grumpy\" is not a member of Mood (known: Calm, Angry)" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Offset: [1]\n", "scenes/bad.yaml:5", "must be a list of 2 numbers" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Deck: { Name: x }\n", "scenes/bad.yaml:5", "must be a list" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Deck:\n          - { Nmae: x }\n", "scenes/bad.yaml:6", "Card has no public field \"Nmae\"" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Target: /Nowhere\n", "scenes/bad.yaml:5", "unresolved reference \"/Nowhere\": the scene has no root object \"Nowhere\"" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Other: .\n", "scenes/bad.yaml:5", "A has no component of type Member" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Title: \"#Member\"\n", "scenes/bad.yaml:5", "a Member does not fit a field of type TextField" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Rect: .\n", "scenes/bad.yaml:5", "A has no RectTransform" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Clip: clips/none.yaml\n", "scenes/bad.yaml:5", "the content file \"clips/none.yaml\" does not exist" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Picture: clips/bad.yaml\n", "scenes/bad.yaml:5", "cannot be used: The bytes are not a PNG or JPEG image." },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Clip: clips/bad.yaml\n", "scenes/bad.yaml:5", "clips/bad.yaml:2: \"Spin\" is not an animated property" },
        { "objects:\n  - name: A\n    components:\n      - type: Recorder\n      - type: Everything\n        OnGo:\n          - { target: ., method: Dance }\n", "scenes/bad.yaml:7", "no component of A has a public method Dance" },
        { "objects:\n  - name: A\n    components:\n      - type: Recorder\n      - type: Everything\n        OnGo:\n          - { target: \"#Recorder\", method: Say }\n", "scenes/bad.yaml:7", "Recorder.Say does not take no argument" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Shared: 1\n", "scenes/bad.yaml:5", "Everything.Shared is class-level" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Fixed: 1\n", "scenes/bad.yaml:5", "Everything.Fixed is read-only" },
        { "objects:\n  - name: A\n    components:\n      - type: Everything\n        Hook: x\n", "scenes/bad.yaml:5", "is a code hook" },
        { "objects:\n  - name: A\n    colour: red\n", "scenes/bad.yaml:3", "an object has no key \"colour\"" },
        { "objects:\n  - components: []\n", "scenes/bad.yaml:2", "an object needs a name" },
        { "objects:\n  - name: A\n    children:\n      - include: scenes/none.yaml\n", "scenes/none.yaml", "the scene file does not exist (included from scenes/bad.yaml:4)" },
        { "objects:\n  - include: scenes/bad.yaml\n", "scenes/bad.yaml:2", "\"scenes/bad.yaml\" includes itself" },
        { "objects:\n  - name: A\n    rect: { size: [1, 2, 3] }\n", "scenes/bad.yaml:3", "size must be a list of 2 numbers" },
        { "objects:\n  - name: [A\n", "scenes/bad.yaml:3", "not valid YAML" },
        { "objects:\n  - name: A\n  - name: A\n    name: B\n", "scenes/bad.yaml:4", "not valid YAML: Duplicate key" },
        { "", "scenes/bad.yaml:1", "the scene file is empty" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_kind_of_error_names_its_file_and_line_and_refuses_the_whole_scene(string text, string where, string message)
    {
        using var w = new TestWorld();
        Member.Hooks.Clear();
        // The bad clip serves two rows: read as a clip it names an unknown property, and read as a
        // picture it is not an image.
        var files = Files(("scenes/bad.yaml", text),
            ("clips/bad.yaml", "curves:\n  - property: Spin\n    keys: [[0, 1]]\n"));
        var loader = new SceneLoader(new ContentLibrary(files));
        var ex = Assert.Throws<SceneLoadException>(() => loader.Load(w.Runtime, "scenes/bad.yaml"));
        var error = Assert.Single(ex.Errors);
        // The added colon ends the line number, so an expected 5 cannot match 50. A missing scene
        // file has no line to give, and its row goes without the colon.
        Assert.StartsWith(where + (where.Contains(':') ? ":" : ""), error.ToString());
        Assert.Contains(message, error.ToString());
        // Loading is all or nothing: after a failure there must be no roots and no hook calls.
        Assert.Empty(w.Runtime.Scene.Roots);
        Assert.Empty(Member.Hooks);
        // Check must find the same errors as Load, without a world to load into.
        Assert.Equal(ex.Errors, loader.Check("scenes/bad.yaml"));
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_and_no_hook_of_the_valid_parts_runs()
    {
        using var w = new TestWorld();
        Member.Hooks.Clear();
        var files = Files(("scenes/bad.yaml", """
            objects:
              - name: Good
                components:
                  - type: Member
                    Tag: good
              - name: Bad
                components:
                  - type: Everything
                    Count: x
                    Other: /Good
                    Target: /Missing
            """));
        var loader = new SceneLoader(new ContentLibrary(files));
        var ex = Assert.Throws<SceneLoadException>(() => loader.Load(w.Runtime, "scenes/bad.yaml"));
        Assert.Equal(new[] { 9, 11 }, ex.Errors.Select(e => e.Line));
        Assert.Empty(Member.Hooks);
        Assert.Empty(w.Runtime.Scene.Roots);
    }

    [Fact]
    public void The_checker_reports_every_broken_scene_and_checks_partial_files_through_their_includers()
    {
        // The panel refers to //Main, which only menu.yaml provides, so it is sound only when
        // checked through that includer.
        var files = Files(
            ("scenes/parts/panel.yaml", "partial: true\nobjects:\n  - name: Panel\n    components:\n      - type: Everything\n        Target: //Main\n"),
            ("scenes/menu.yaml", "objects:\n  - name: Main\n  - include: scenes/parts/panel.yaml\n"),
            ("scenes/broken.yaml", "objects:\n  - name: X\n    components:\n      - type: Nope\n"),
            ("scenes/notes.txt", "not a scene"));
        var report = SceneChecker.Check(new ContentLibrary(files));
        // Partial files are listed too, in path order, together with the two scenes from Files;
        // the text file is left out.
        Assert.Equal(new[] { "scenes/broken.yaml", "scenes/game.yaml", "scenes/menu.yaml", "scenes/parts/panel.yaml", "scenes/popup.yaml" }, report.Checked);
        Assert.Equal("scenes/broken.yaml:4: unknown type: there is no component type \"Nope\"", Assert.Single(report.Errors).ToString());

        var output = new StringWriter();
        var errors = new StringWriter();
        // With the default format the summary goes to the first writer and the errors to the
        // second, the reverse of the editor format.
        Assert.Equal(1, SceneChecker.Run(new ContentLibrary(files), output, errors));
        Assert.Contains("5 scene file(s), 1 error(s)", output.ToString());
        Assert.Contains("scenes/broken.yaml:4:", errors.ToString());
    }
}
