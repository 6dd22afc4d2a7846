using System.Diagnostics;
using Brimtoll.Desktop.Authoring;
using Engine;

namespace Brimtoll.Desktop.Tests.Authoring;

/// <summary>Saving a screen's files while it runs: a sound change reloads it in place, a broken one leaves it and says where.</summary>
public sealed class ScreenReloadTests : IDisposable
{
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("brimtoll-reload-");
    private readonly Runtime _runtime = new(1);

    public ScreenReloadTests()
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        Write("scenes/screen.yaml", Screen("One", "clips/slide.yaml"));
        Write("scenes/parts/label.yaml", "partial: true\nobjects:\n  - name: Label\n    rect: { size: [100, 20] }\n    components:\n      - { type: TextField, Text: Part }\n");
        Write("clips/slide.yaml", "name: slide\nlength: 1\n");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _content.Delete(recursive: true);
    }

    private static string Screen(string text, string clip) => $$"""
        objects:
          - name: Root
            rect: { stretch: true }
            components:
              - { type: TextField, Text: "{{text}}" }
              - { type: AnimationPlayer, Clips: [{{clip}}] }
            children:
              - include: scenes/parts/label.yaml
        """;

    private void Write(string path, string text)
    {
        var full = Path.Combine(_content.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private ScreenReload Open(MemoryKeyValueStore? store = null)
    {
        var library = new ContentLibrary(_content.FullName);
        if (store is not null)
            _runtime.Services.Set<IKeyValueStore>(store);
        return new ScreenReload(_runtime, library, "scenes/screen.yaml", new SceneLoader(library).Load(_runtime, "scenes/screen.yaml"));
    }

    private string Shown() => string.Join(" ", _runtime.Scene.Roots.Where(r => r.IsPresent()).SelectMany(r => new[] { r }.Concat(r.Children))
        .Select(o => o.GetComponent<TextField>()!.Text));

    [Fact]
    public void A_changed_scene_part_or_clip_reloads_the_screen_in_place_and_the_store_is_untouched()
    {
        var store = new MemoryKeyValueStore();
        store.Set("kept", "yes");
        var reload = Open(store);
        var before = reload.Current.Roots[0];

        Write("scenes/screen.yaml", Screen("Two", "clips/slide.yaml"));
        Write("scenes/parts/label.yaml", "partial: true\nobjects:\n  - name: Label\n    rect: { size: [100, 20] }\n    components:\n      - { type: TextField, Text: Changed }\n");
        Assert.True(reload.Reload([new ChangedFile("scenes/screen.yaml", false), new ChangedFile("scenes/parts/label.yaml", false)]));
        Assert.True(before.IsMissing());
        Assert.Equal("Two Changed", Shown());
        Assert.Null(reload.Error);

        // A clip is kept by the library: the saved one is read again.
        Write("clips/slide.yaml", "name: slide\nlength: 3\n");
        Assert.True(reload.Reload([new ChangedFile("clips/slide.yaml", false)]));
        Assert.Equal(3f, reload.Current.Roots[0].GetComponent<AnimationPlayer>()!.GetState("slide")!.Length);
        Assert.Same(store, _runtime.Services.Get<IKeyValueStore>());
        Assert.Equal(("yes", 1), (store.Get("kept"), store.Count));
    }

    [Theory]
    [InlineData("scenes/screen.yaml", "objects:\n  - name: Root\n    components:\n      - { type: TextField, Txt: Broken }\n", "scenes/screen.yaml:4: ")]
    [InlineData("scenes/parts/label.yaml", "partial: true\nobjects:\n  - name: Label\n    components:\n      - { type: NoSuchThing }\n", "scenes/parts/label.yaml:5: ")]
    [InlineData("clips/slide.yaml", "name: slide\nlength: -1\n", "clips/slide.yaml:2: the length cannot be negative")]
    public void A_broken_file_leaves_the_running_screen_and_names_the_file_and_line_until_a_save_mends_it(string path, string broken, string where)
    {
        var reload = Open();
        var running = reload.Current.Roots[0];
        var good = File.ReadAllText(Path.Combine(_content.FullName, path));

        Write(path, broken);
        Assert.False(reload.Reload([new ChangedFile(path, false)]));
        Assert.True(running.IsPresent() && running.ActiveInHierarchy);
        Assert.Equal("One Part", Shown());
        Assert.Contains(where, reload.Error);

        Write(path, good);
        Assert.True(reload.Reload([new ChangedFile(path, false)]));
        Assert.Null(reload.Error);
        Assert.True(running.IsMissing());
        Assert.Equal("One Part", Shown());
    }

    [Fact]
    public void A_broken_own_deck_keeps_the_screen_and_shows_its_line()
    {
        var reload = Open();
        var deck = Path.Combine(_content.FullName, "mine.txt");
        File.WriteAllText(deck, "Mine\n\nLonely\n");
        Assert.False(reload.Reload([new ChangedFile(deck, true)]));
        Assert.Equal($"{deck}:3: the card \"Lonely\" has no rule: write it on the lines under the name", reload.Error);
        File.WriteAllText(deck, "Mine\n\nLonely\nNot any more.\n");
        Assert.True(reload.Reload([new ChangedFile(deck, true)]));
    }

    [Fact]
    public void Watched_changes_are_handed_on_once_the_files_are_quiet_each_file_once_in_order()
    {
        using var watch = new FileWatch(_content.FullName, Path.Combine(_content.FullName, "decks"));
        var files = new List<ChangedFile>();
        Assert.False(watch.TryTake(files, Stopwatch.GetTimestamp()));
        watch.Changed(Path.Combine(_content.FullName, "scenes", "screen.yaml"));
        watch.Changed(Path.Combine(_content.FullName, "decks", "mine.txt"));
        watch.Changed(Path.Combine(_content.FullName, "scenes", "screen.yaml"));
        watch.Changed(Path.Combine(_content.FullName, "scenes", ".screen.yaml.swp"));
        watch.Changed(Path.Combine(_content.FullName, "decks", "notes.md"));
        watch.Changed("/elsewhere/file.yaml");
        long now = Stopwatch.GetTimestamp();
        Assert.False(watch.TryTake(files, now));
        Assert.True(watch.TryTake(files, now + Stopwatch.Frequency));
        Assert.Equal(new[] { new ChangedFile("scenes/screen.yaml", false), new ChangedFile(Path.Combine(_content.FullName, "decks", "mine.txt"), true) }, files);
        files.Clear();
        Assert.False(watch.TryTake(files, now + 2 * Stopwatch.Frequency));
    }
}
