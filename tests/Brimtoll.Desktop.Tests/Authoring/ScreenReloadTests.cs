/*
 * Exercises reloading a running screen after its files change, and the file watch that gathers
 * such changes into batches. Most tests write a small screen into a temporary content folder, load
 * it through Open, rewrite files and hand ScreenReload the list of changes themselves, so they
 * depend on no file system events. They then look at the scene, the error text, the store or the
 * loaded assets. A reload that succeeds replaces the screen's objects and clears the error; one
 * that fails keeps the old objects and sets it. The runtime is shared by the helpers of one test
 * and disposed with it.
 */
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
        // Has to come before any scene is loaded, because scenes name their component types as
        // text.
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        Write("scenes/screen.yaml", Screen("One", "clips/slide.yaml"));
        Write("scenes/parts/label.yaml", "partial: true\nobjects:\n  - name: Label\n    rect: { size: [100, 20] }\n    components:\n      - { type: TextField, Text: Part }\n");
        Write("clips/slide.yaml", "name: slide\nlength: 1\n");
    }

    public void Dispose()
    {
        // The runtime goes first, so nothing is running on the content when its folder is deleted.
        _runtime.Dispose();
        _content.Delete(recursive: true);
    }

    /// <summary>
    /// Text shown and clip path are the parts that vary. With the two-dollar raw string, only
    /// double braces are filled in; single ones are YAML and stay as they are.
    /// </summary>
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

    /// <summary>
    /// Loads the test screen and wraps it for reloading. A store, when given, is set before the
    /// load, so that components find it from the start.
    /// </summary>
    private ScreenReload Open(MemoryKeyValueStore? store = null)
    {
        var library = new ContentLibrary(_content.FullName);
        if (store is not null)
            _runtime.Services.Set<IKeyValueStore>(store);
        return new ScreenReload(_runtime, library, "scenes/screen.yaml", new SceneLoader(library).Load(_runtime, "scenes/screen.yaml"));
    }

    /// <summary>
    /// Joins the texts of the live roots and their direct children, such as "One Part". Roots
    /// already destroyed are left out, so old and new objects are not mixed; each object visited
    /// must have a TextField.
    /// </summary>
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
        // Both files go in as one batch, and a single reload must show both changes.
        Assert.True(reload.Reload([new ChangedFile("scenes/screen.yaml", false), new ChangedFile("scenes/parts/label.yaml", false)]));
        // The old root is gone: reloading in place builds new objects and does not alter the
        // existing ones.
        Assert.True(before.IsMissing());
        Assert.Equal("Two Changed", Shown());
        Assert.Null(reload.Error);

        // A clip is kept by the library: the saved one is read again.
        Write("clips/slide.yaml", "name: slide\nlength: 3\n");
        Assert.True(reload.Reload([new ChangedFile("clips/slide.yaml", false)]));
        Assert.Equal(3f, reload.Current.Roots[0].GetComponent<AnimationPlayer>()!.GetState("slide")!.Length);
        // The same store object must still be registered, with its one entry unchanged.
        Assert.Same(store, _runtime.Services.Get<IKeyValueStore>());
        Assert.Equal(("yes", 1), (store.Get("kept"), store.Count));
    }

    /// <summary>The store under the preferences, counting the writes that reach it.</summary>
    private sealed class CountedStore : IKeyValueStore
    {
        public readonly MemoryKeyValueStore Inner = new();
        /// <summary>
        /// Counts calls to Set, including those that store the value already there, so even a
        /// harmless rewrite shows up.
        /// </summary>
        public int Writes;

        public bool Has(string name) => Inner.Has(name);

        public string Get(string name) => Inner.Get(name);

        public void Set(string name, string value)
        {
            Writes++;
            Inner.Set(name, value);
        }
    }

    [Fact]
    public void Reloading_the_game_screen_in_the_middle_of_a_game_writes_nothing_to_the_store()
    {
        var store = new CountedStore();
        _runtime.Services.Set(new PreferenceService(store, new StoreCipher("0123456789abcdefghijklmnopqrstuv")));
        // Uses the game's own content and not the temporary folder, since a real game in progress
        // is needed.
        var library = new ContentLibrary(Repo.Content);
        var reload = new ScreenReload(_runtime, library, "scenes/main.yaml", new SceneLoader(library).Load(_runtime, "scenes/main.yaml"));
        var queue = _runtime.Input.Queue;
        // Advances the runtime by n steps of 1/64 second: 90 steps are about 1.4 seconds of game
        // time.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                _runtime.Step(1.0 / 64);
        }
        Frames(30);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        _runtime.Scene.Roots[0].FindPath("Menu/Buttons/PlayWarmup")!.RectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so their average is the middle of the button.
        var button = (corners[0] + corners[2]) / 2;
        queue.MovePointer(button);
        queue.PressPointer(button);
        // A frame runs between press and release, so that the button sees them in separate frames,
        // as with a real click.
        Frames(1);
        queue.ReleasePointer(button);
        Frames(90);
        for (int card = 0; card < 3; card++)
        {
            queue.Tap(Key.Space);
            Frames(90);
        }
        // The game in progress has been kept after each card.
        Assert.True(store.Writes > 0);
        // A copy, because the store itself goes on changing; comparing it with itself later would
        // prove nothing.
        var kept = store.Inner.Entries.ToDictionary(e => e.Key, e => e.Value);
        // Starts the count afresh, so that only writes caused by the reload or the frames after it
        // are seen.
        store.Writes = 0;

        Assert.True(reload.Reload([new ChangedFile("scenes/main.yaml", false)]), reload.Error);
        // Nearly two seconds of game time, so that a write made by the new screen after its first
        // frames is caught too.
        Frames(120);
        Assert.Equal(0, store.Writes);
        Assert.Equal(kept, store.Inner.Entries.ToDictionary(e => e.Key, e => e.Value));
        // The fresh screen is the menu, which offers the kept game.
        Assert.True(_runtime.Scene.Roots[0].FindPath("Menu/Buttons/Continue")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("scenes/screen.yaml", "objects:\n  - name: Root\n    components:\n      - { type: TextField, Txt: Broken }\n", "scenes/screen.yaml:4: ")]
    [InlineData("scenes/parts/label.yaml", "partial: true\nobjects:\n  - name: Label\n    components:\n      - { type: NoSuchThing }\n", "scenes/parts/label.yaml:5: ")]
    [InlineData("clips/slide.yaml", "name: slide\nlength: -1\n", "clips/slide.yaml:2: the length cannot be negative")]
    public void A_broken_file_leaves_the_running_screen_and_names_the_file_and_line_until_a_save_mends_it(string path, string broken, string where)
    {
        var reload = Open();
        var running = reload.Current.Roots[0];
        // Taken before the file is overwritten, since the same text is what mends it below.
        var good = File.ReadAllText(Path.Combine(_content.FullName, path));

        Write(path, broken);
        Assert.False(reload.Reload([new ChangedFile(path, false)]));
        Assert.True(running.IsPresent() && running.ActiveInHierarchy);
        Assert.Equal("One Part", Shown());
        Assert.Contains(where, reload.Error);

        Write(path, good);
        Assert.True(reload.Reload([new ChangedFile(path, false)]));
        Assert.Null(reload.Error);
        // Although the mended text equals the one first loaded, the screen is built anew.
        Assert.True(running.IsMissing());
        Assert.Equal("One Part", Shown());
    }

    [Fact]
    public void A_broken_own_deck_keeps_the_screen_and_shows_its_line()
    {
        var reload = Open();
        var deck = Path.Combine(_content.FullName, "mine.txt");
        File.WriteAllText(deck, "Mine\n\nLonely\n");
        // The flag true marks a player's own deck, which is named by its full path and not
        // relative to the content folder.
        Assert.False(reload.Reload([new ChangedFile(deck, true)]));
        Assert.Equal($"{deck}:3: the card \"Lonely\" has no rule: write it on the lines under the name", reload.Error);
        File.WriteAllText(deck, "Mine\n\nLonely\nNot any more.\n");
        Assert.True(reload.Reload([new ChangedFile(deck, true)]));
    }

    [Fact]
    public void Watched_changes_are_handed_on_once_the_files_are_quiet_each_file_once_in_order()
    {
        // The decks folder lies inside the content folder here, yet its files must still be
        // reported as decks.
        using var watch = new FileWatch(_content.FullName, Path.Combine(_content.FullName, "decks"));
        var files = new List<ChangedFile>();
        Assert.False(watch.TryTake(files, Stopwatch.GetTimestamp()));
        long first = Stopwatch.GetTimestamp();
        // Reports are made by hand, so their order is known. The second report of the screen adds
        // nothing, and the editor's swap file, the .md file and the path outside both folders are
        // dropped.
        watch.Changed(Path.Combine(_content.FullName, "scenes", "screen.yaml"));
        watch.Changed(Path.Combine(_content.FullName, "decks", "mine.txt"));
        watch.Changed(Path.Combine(_content.FullName, "scenes", "screen.yaml"));
        watch.Changed(Path.Combine(_content.FullName, "scenes", ".screen.yaml.swp"));
        watch.Changed(Path.Combine(_content.FullName, "decks", "notes.md"));
        watch.Changed("/elsewhere/file.yaml");
        long now = Stopwatch.GetTimestamp();
        // The caller supplies the time, so the test needs no sleeping. At the moment of the last
        // change the files are not yet quiet; one second later, which is Stopwatch.Frequency
        // ticks, they are.
        Assert.False(watch.TryTake(files, now));
        Assert.True(watch.TryTake(files, now + Stopwatch.Frequency));
        // The batch's first change is when the author saved: the log's figure counts from there.
        Assert.InRange(watch.SavedAt, first, now);
        // Files come in the order of their first change. The scene has a path relative to the
        // content folder, the deck a full one.
        Assert.Equal(new[] { new ChangedFile("scenes/screen.yaml", false), new ChangedFile(Path.Combine(_content.FullName, "decks", "mine.txt"), true) }, files);
        files.Clear();
        // Taking a batch empties it, so later calls find nothing until another change is reported.
        Assert.False(watch.TryTake(files, now + 2 * Stopwatch.Frequency));
    }

    /// <summary>
    /// The sounds text is put in as it stands, so it must already be indented as list items under
    /// children; Sound writes it that way.
    /// </summary>
    private static string SoundScreen(string sounds, string font) => $$"""
        objects:
          - name: Root
            rect: { stretch: true }
            components:
              - { type: TextField, Text: "Sounds", Font: {{font}} }
            children:
        {{sounds}}
        """;

    /// <summary>
    /// Describes one child object with an audio source. An inactive one still holds its clip, which
    /// is what the hidden case relies on.
    /// </summary>
    private static string Sound(string name, string clip, bool active = true) =>
        $"      - name: {name}\n        active: {(active ? "true" : "false")}\n        components:\n          - {{ type: AudioSource, Clip: {clip} }}\n";

    /// <summary>The font assets a reload hands to the caches as still held.</summary>
    private sealed class FontsSeen : IScreenAssetCache
    {
        public readonly List<string> Held = new();

        /// <summary>
        /// Sorted, so the comparison does not depend on the set's order. Held only grows, so a
        /// second call would show up as extra entries.
        /// </summary>
        public void KeepOnly(ScreenAssets used) => Held.AddRange(used.Fonts.Select(f => f.Path).Order());
    }

    // After a reload a sound or font face stays loaded only while a component of the new screen holds its asset:
    // a saved file is a new asset (the old one is unloaded), one the new screen leaves out is unloaded, one it keeps
    // (even on an inactive object) stays, and one not loaded yet loads on first use.
    [Theory]
    [InlineData("the clip saved again", "sounds/a.wav", true, "a.wav", "a.wav")]
    [InlineData("a clip left out", "", false, "b.wav", "")]
    [InlineData("both kept, one on a hidden object", "", true, "", "")]
    public void A_reload_unloads_the_sounds_and_font_faces_the_new_screen_no_longer_holds(string what, string saved, bool keepsB,
        string unloaded, string loadedAgain)
    {
        // Just the first 16 bytes of a WAV header. That is enough, because the load function below
        // never decodes the file.
        var wav = "RIFF\0\0\0\0WAVEfmt "u8.ToArray();
        Directory.CreateDirectory(Path.Combine(_content.FullName, "sounds"));
        File.WriteAllBytes(Path.Combine(_content.FullName, "sounds/a.wav"), wav);
        File.WriteAllBytes(Path.Combine(_content.FullName, "sounds/b.wav"), wav);
        Write("fonts/one.ttf", "one");
        Write("fonts/two.ttf", "two");
        Write("scenes/screen.yaml", SoundScreen(Sound("A", "sounds/a.wav") + Sound("B", "sounds/b.wav"), "fonts/one.ttf"));
        var loads = new List<string>();
        var unloads = new List<string>();
        // Tells the fake sounds apart: the number given to each one at loading leads back to its
        // file name.
        var sounds = new Dictionary<int, string>();
        var audio = new Brimtoll.Desktop.Audio.RaylibAudio(true, new(clip =>
        {
            loads.Add(Path.GetFileName(clip.Path));
            sounds[sounds.Count + 1] = Path.GetFileName(clip.Path);
            // FrameCount carries that number and no real length. The first clip loaded gets 1 and
            // the second 2, so the unload function can look up which one it was handed.
            return new Raylib_cs.Sound { FrameCount = (uint)sounds.Count };
        }, sound => unloads.Add(sounds[(int)sound.FrameCount]), (_, _) => { }, () => { }));
        _runtime.Services.Set<IAudioOutput>(audio);
        var fonts = new FontsSeen();
        var library = new ContentLibrary(_content.FullName);
        var reload = new ScreenReload(_runtime, library, "scenes/screen.yaml", new SceneLoader(library).Load(_runtime, "scenes/screen.yaml"), audio, fonts);
        // Plays the sound of each child in the live screen. Clips load on first play, so the names
        // added to loads show which were not loaded before.
        void PlayAll()
        {
            foreach (var root in _runtime.Scene.Roots.Where(r => r.IsPresent()))
            {
                foreach (var child in root.Children)
                    child.GetComponent<AudioSource>()?.Play();
            }
        }
        PlayAll();
        Assert.Equal("a.wav b.wav", string.Join(" ", loads));

        if (saved.Length > 0)
            File.WriteAllBytes(Path.Combine(_content.FullName, saved), wav);
        string again = keepsB ? Sound("B", "sounds/b.wav", active: what != "both kept, one on a hidden object") : "";
        // Sound A is kept in each case, while the font changes from one.ttf to two.ttf.
        Write("scenes/screen.yaml", SoundScreen(Sound("A", "sounds/a.wav") + again, "fonts/two.ttf"));
        var changed = new List<ChangedFile> { new("scenes/screen.yaml", false) };
        if (saved.Length > 0)
            changed.Add(new(saved, false));
        Assert.True(reload.Reload(changed), reload.Error);

        Assert.Equal(unloaded, string.Join(" ", unloads));
        // With the clip saved again, two loads less one unload leave one sound; with both kept,
        // two remain. This has to come before loads is cleared.
        Assert.Equal(loads.Count - unloads.Count, audio.LoadedCount);
        Assert.Equal(["fonts/two.ttf"], fonts.Held);
        // From here only loads made after the reload are counted: a.wav when it was saved again,
        // and none when A's clip stayed loaded.
        loads.Clear();
        PlayAll();
        Assert.Equal(loadedAgain, string.Join(" ", loads)); // the saved clip loads anew
    }
}
