/*
 * Tests the menu list that turns the text files of a decks folder into entries a player can press.
 * Each test writes files into its own temporary data folder, loads a menu scene held in memory and
 * reads the entries the list made from the entry scene. The list is filled when its object becomes
 * active, so files must be written before loading or before the menu is switched off and on again.
 * Pressing an entry hands its deck to the game manager and starts the play action.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>The player's own decks on a menu: one entry a file of the data folder's decks, or the file's error.</summary>
public sealed class DeckFolderListTests : IDisposable
{
    /// <summary>
    /// Shown joins the texts of the active children in this order. Error starts inactive; for a bad
    /// file the tests expect it to be the only one showing, with Label and Count hidden.
    /// </summary>
    private const string Entry = """
        objects:
          - name: Entry
            rect: { size: [300, 50] }
            components:
              - { type: Image }
              - type: Button
            children:
              - { name: Label, rect: { size: [300, 20] }, components: [{ type: TextField }] }
              - { name: Count, rect: { size: [300, 20] }, components: [{ type: TextField }] }
              - { name: Error, active: false, rect: { size: [300, 20] }, components: [{ type: TextField }] }
        """;

    /// <summary>
    /// The table starts inactive and only the Play action enables it, so an active table shows that
    /// the action ran. PARTY CLASSICS is the title that a pressed entry must replace.
    /// </summary>
    private const string Menu = """
        objects:
          - name: Logic
            components:
              - { type: TriggerManager, UpdateRate: 0 }
            children:
              - name: Play
                components:
                  - { type: EnableGameObjectAction, objects: ["/Table"], IsEnable: true }
          - name: Table
            active: false
            rect: { stretch: true }
            children:
              - { name: Title, rect: { size: [300, 40] }, components: [{ type: TextField, Text: "PARTY CLASSICS" }] }
              - { name: Game, components: [{ type: GameManager }] }
          - name: Menu
            rect: { stretch: true }
            components:
              - { type: DeckFolderList, EntryScene: scenes/entry.yaml, Game: /Table/Game, Title: /Table/Title, PlayAction: /Logic/Play }
        """;

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("brimtoll-decks-");
    private readonly World _w = new();

    /// <summary>
    /// The world goes first, so the scene is gone before its data folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _data.Delete(recursive: true);
    }

    /// <summary>
    /// The decks folder is made with the first file, so a test that loads before writing one also
    /// covers a missing folder.
    /// </summary>
    private void Deck(string file, string text)
    {
        Directory.CreateDirectory(Path.Combine(_data.FullName, "decks"));
        File.WriteAllText(Path.Combine(_data.FullName, "decks", file), text);
    }

    private LoadedScene Load()
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        var content = new ContentLibrary(new MemoryContentSource().Add("scenes/entry.yaml", Entry).Add("scenes/menu.yaml", Menu));
        // Both services are set before the scene loads, because the list reads the folder and the
        // entry scene as it becomes active during loading.
        _w.Runtime.Services.Set(content);
        _w.Runtime.Services.Set(new UserDataFolder(_data.FullName));
        return new SceneLoader(content).Load(_w.Runtime, "scenes/menu.yaml");
    }

    private static string[] Shown(SceneObject menu) => menu.Children
        .Select(entry => string.Join(" | ", entry.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<TextField>()!.Text)))
        .ToArray();

    [Fact]
    public void Each_file_is_an_entry_in_name_order_with_its_title_and_count_and_a_bad_one_shows_its_line()
    {
        // A deck file has its title on the first line, then blocks parted by blank lines, each
        // with a card name and its rule below it.
        Deck("b-garden.txt", "Garden Party\n\nRose\nName a flower.\n\nThorn\nEveryone in green drinks.\n");
        Deck("a-broken.txt", "Broken\n\nRose\n\nThorn\nA rule.\n");
        // Only .txt files are expected in the list, so this one gives neither an entry nor an
        // error.
        Deck("notes.md", "not a deck");
        var scene = Load();
        var menu = scene.Root("Menu")!;
        Assert.Equal(new[] { "a-broken.txt:3: the card \"Rose\" has no rule: write it on the lines under the name", "Garden Party | 2 cards" }, Shown(menu));
        Assert.False(menu.Children[0].GetComponent<Button>()!.Interactable);
    }

    [TestSupport.LinuxTheory("named pipes and /dev/zero")]
    [InlineData("a named pipe")]
    [InlineData("a link to /dev/zero")]
    public void A_deck_name_that_is_no_regular_file_is_passed_over_with_one_line_and_never_a_wait(string kind)
    {
        Deck("b-garden.txt", "Garden Party\n\nRose\nName a flower.\n");
        // The name sorts before b-garden.txt, so a list going by name meets the odd file before
        // the good one.
        string odd = Path.Combine(_data.FullName, "decks", "a.txt");
        if (kind == "a named pipe")
        {
            using var folder = new Engine.Tests.TempFolder();
            // The pipe is moved out of its temporary folder before that folder is disposed at the
            // end of the block.
            File.Move(folder.Fifo("pipe"), odd);
        }
        else
        {
            File.CreateSymbolicLink(odd, "/dev/zero");
        }

        // Opening a pipe that has no writer can block, and /dev/zero never ends, so the time limit
        // turns a hang into a failed test.
        var scene = TestSupport.TimeBox.Run(Load, TimeSpan.FromSeconds(10), "listing the own decks");

        Assert.Equal(new[] { "Garden Party | 1 card" }, Shown(scene.Root("Menu")!));
        var line = Assert.Single(_w.Log.Entries, e => e.Message.Contains("a.txt", StringComparison.Ordinal));
        Assert.Equal("Own decks: a.txt is passed over: it is not a regular file (a pipe or a device).", line.Message);
    }

    [Fact]
    public void Pressing_an_entry_binds_its_deck_writes_the_title_and_starts_the_play_action()
    {
        Deck("garden.txt", "Garden Party\n\nRose\nName a flower.\n\nThorn\nEveryone in green drinks.\n");
        var scene = Load();
        scene.Root("Menu")!.Children[0].GetComponent<Button>()!.Click();
        _w.Frames(1);
        var table = scene.Root("Table")!;
        Assert.True(table.ActiveSelf);
        Assert.Equal("Garden Party", table.FindPath("Title")!.GetComponent<TextField>()!.Text);
        // The deck is reached through the game manager, which shows that the press bound it there
        // and did not only change the title.
        var deck = table.FindPath("Game")!.GetComponent<GameManager>()!.MyDeck!.GetComponent<CardManager>()!;
        Assert.Equal(new[] { ("Rose", "Name a flower."), ("Thorn", "Everyone in green drinks.") }, deck.Deck.Select(c => (c.Name, c.Rule)));
    }

    [Fact]
    public void Each_activation_lists_the_folder_afresh()
    {
        var scene = Load();
        var menu = scene.Root("Menu")!;
        Assert.Empty(menu.Children);
        Deck("garden.txt", "Garden Party\n\nRose\nName a flower.\n");
        // Switching the menu off and on stands for a player coming back to it; the scene itself is
        // not loaded again.
        menu.SetActive(false);
        menu.SetActive(true);
        Assert.Equal(new[] { "Garden Party | 1 card" }, Shown(menu));
        File.Delete(Path.Combine(_data.FullName, "decks", "garden.txt"));
        menu.SetActive(false);
        menu.SetActive(true);
        // The check goes by IsPresent and not by an empty child list, so a removed entry that is
        // still among the children passes.
        Assert.DoesNotContain(menu.Children, c => c.IsPresent());
    }
}
