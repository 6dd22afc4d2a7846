/*
 * Drives the Players screen and a local table through LocalGame, as a user would by keyboard,
 * buttons and flows. Each test launches over a temporary folder holding one four-card deck and
 * over a memory store; launching twice over that pair stands for closing and reopening the game.
 * Names go in through the screen or straight into the preferences, and are then read back from the
 * list rows, the turn text and the card's rule. The names must be kept before a table is opened,
 * since a game holds on to the players it started with.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>The Players screen and the table's turns on the real screens: names added by keyboard, kept, and named by the cards.</summary>
public sealed class PlayersTests : IDisposable
{
    // Every card names players, so each draw shows whose it is.
    private const string Named = "Named\n\nFirst Pick\n{player} asks {next}; {random} judges.\n\nSecond Pick\n{player} dares {random}.\n\n"
        + "Third Pick\n{next} sings for {player}.\n\nFourth Pick\n{random} picks a song for {player}.\n";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("brimtoll-players-");
    /// <summary>
    /// Shared by each Launch of one test, so what the first run keeps is there for the second.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    public PlayersTests()
    {
        Directory.CreateDirectory(Path.Combine(_data.FullName, "decks"));
        File.WriteAllText(Path.Combine(_data.FullName, "decks", "named.txt"), Named);
    }

    public void Dispose() => _data.Delete(recursive: true);

    private LocalGame Launch() => new(_data.FullName, _store);

    /// <summary>
    /// Runs a frame after each key, so that a key acts on the focus the one before it left behind.
    /// </summary>
    private static void Keys(LocalGame g, params Key[] keys)
    {
        foreach (var key in keys)
        {
            g.N.W.Runtime.Input.Queue.Tap(key);
            g.N.W.Frames(1);
        }
    }

    private static void Type(LocalGame g, string text)
    {
        g.N.W.Runtime.Input.Queue.TypeText(text);
        g.N.W.Frames(1);
    }

    private static PlayerRoster Roster(LocalGame g) => g.At("Screen/Players").GetComponent<PlayerRoster>()!;

    /// <summary>
    /// Bypasses the Players screen, for tests that need names but not the typing; call it before
    /// the screen or the table that should use them is opened.
    /// </summary>
    private static void KeepPlayers(LocalGame g, params string[] names) =>
        PlayerNames.Write(g.N.W.Runtime.Services.Get<PreferenceService>(), names);

    private static string Rule(LocalGame g) => g.Text("Screen/Table/Game/CardSlot/TopCard/Face/Rule");

    private static string Turn(LocalGame g) => g.Text("Screen/Table/Game/Turn");

    /// <summary>
    /// Reads the active rows in child order with their numbers, so one comparison covers the names,
    /// the order and the numbering. Inactive rows are skipped.
    /// </summary>
    private static string[] Listed(LocalGame g) =>
        g.At("Screen/Players/List").Children.Where(r => r.ActiveSelf).Select(r => r.FindPath("Label")!.GetComponent<TextGraphic>()!.Text ?? "").ToArray();

    [Fact]
    public void Names_are_added_by_keyboard_and_kept_for_the_next_run()
    {
        // The first run is disposed before the second is launched, so the names can reach the
        // second only through the store.
        using (var g = Launch())
        {
            g.Press("Screen/Menu/Buttons/Players");
            Assert.True(g.At("Screen/Players").ActiveSelf);
            Assert.False(g.At("Screen/Menu").ActiveSelf);
            // The ring starts on "Add": Enter gives the field the keyboard, Enter in the field adds the name.
            foreach (var name in new[] { "Anna", "  Ben  ", "Cleo" })
            {
                Keys(g, Key.Enter);
                Assert.True(g.At("Screen/Players/NameRow/Field/Input").GetComponent<InputField>()!.IsFocused);
                Type(g, name);
                Keys(g, Key.Enter);
            }
            // Ben was typed with spaces on both sides and is listed trimmed.
            Assert.Equal(["1. Anna", "2. Ben", "3. Cleo"], Listed(g));
            Assert.Equal("", g.Text("Screen/Players/NameRow/Field/Input"));
            Assert.Equal("3 players take turns in this order.", g.Text("Screen/Players/Note"));
            // Escape while typing only ends the typing; the next one leaves.
            Keys(g, Key.Enter);
            Type(g, "Dan");
            Keys(g, Key.Escape);
            Assert.True(g.At("Screen/Players").ActiveSelf);
            Assert.Equal(3, Listed(g).Length);
            // Tab rings the rows' buttons; a moved name keeps the ring on its new row, so Enter again moves it on.
            var ring = g.At("Screen/Players").GetComponent<FocusGroup>()!;
            Button RowButton(int row, string name) => g.At($"Screen/Players/List/Player {row}/{name}").GetComponent<Button>()!;
            // The first row has nobody above it and its Up is off, so Tab lands on Down.
            Keys(g, Key.Tab);
            Assert.Same(RowButton(1, "Down"), ring.Focused);
            Keys(g, Key.Enter);
            Assert.Equal(["1. Ben", "2. Anna", "3. Cleo"], Listed(g));
            Assert.Same(RowButton(2, "Down"), ring.Focused);
            Keys(g, Key.Enter);
            Assert.Equal(["1. Ben", "2. Cleo", "3. Anna"], Listed(g));
            // Anna is now last, where Down is off, so the ring falls back to Up on her row instead
            // of being lost.
            Assert.Same(RowButton(3, "Up"), ring.Focused);
            Keys(g, Key.Enter);
            Assert.Same(RowButton(2, "Up"), ring.Focused);
            // Anna is back in row 2 with the ring on Up; two steps pass Down and reach Remove, so
            // the next Enter takes Anna out and leaves Ben and Cleo.
            Keys(g, Key.Down, Key.Down);
            Assert.Same(RowButton(2, "Remove"), ring.Focused);
            Keys(g, Key.Enter);
            Assert.Equal(["1. Ben", "2. Cleo"], Listed(g));
            Keys(g, Key.Escape);
            // Gives the change of screens time to finish before both screens' active states are
            // checked.
            g.Seconds(1);
            Assert.True(g.At("Screen/Menu").ActiveSelf);
            Assert.False(g.At("Screen/Players").ActiveSelf);
        }
        using var next = Launch();
        next.Press("Screen/Menu/Buttons/Players");
        Assert.Equal(["1. Ben", "2. Cleo"], Listed(next));
    }

    [Fact]
    public void Rows_move_up_and_down_and_are_removed_and_the_store_follows()
    {
        using var g = Launch();
        KeepPlayers(g, "Anna", "Ben", "Cleo", "Dan");
        g.Press("Screen/Menu/Buttons/Players");
        // The order goes from Anna, Ben, Cleo, Dan to Anna, Cleo, Ben, Dan. Moving row 1 down then
        // gives Cleo, Anna, Ben, Dan, so removing row 2 takes out Anna. A path names a row's
        // position, not a player, so it must be read against the order at that moment.
        g.Press("Screen/Players/List/Player 3/Up");
        Assert.Equal(["1. Anna", "2. Cleo", "3. Ben", "4. Dan"], Listed(g));
        g.Press("Screen/Players/List/Player 1/Down");
        g.Press("Screen/Players/List/Player 2/Remove");
        Assert.Equal(["1. Cleo", "2. Ben", "3. Dan"], Listed(g));
        // The ends of the list have nowhere to go, and after a removal the new last row must have
        // its Down switched off too.
        Assert.False(g.At("Screen/Players/List/Player 1/Up").GetComponent<Button>()!.Interactable);
        Assert.False(g.At("Screen/Players/List/Player 3/Down").GetComponent<Button>()!.Interactable);
        // Read from the preferences rather than the screen, which shows that the edits were stored
        // before Done was pressed.
        Assert.Equal(["Cleo", "Ben", "Dan"], PlayerNames.Read(g.N.W.Runtime.Services.Get<PreferenceService>()));
        g.Press("Screen/Players/Done");
        Assert.True(g.At("Screen/Menu").ActiveSelf);
    }

    [Fact]
    public void The_list_takes_at_most_sixteen_names_and_a_table_plays_with_names_from_two()
    {
        using var g = Launch();
        g.Press("Screen/Menu/Buttons/Players");
        var field = g.At("Screen/Players/NameRow/Field/Input").GetComponent<InputField>()!;
        var roster = Roster(g);
        field.Text = "Anna";
        roster.Add();
        Assert.Equal("Add one more name to play with names.", g.Text("Screen/Players/Note"));
        // Names are compared without regard to case, and the refused name is quoted as it was
        // typed.
        field.Text = "anna";
        roster.Add();
        Assert.Equal("anna is playing already.", g.Text("Screen/Players/Note"));
        // Anna is the first name and P2 to P16 are fifteen more, which fills the list at 16. P17
        // is the one too many, so the last name must still be P16.
        for (int i = 2; i <= 17; i++)
        {
            field.Text = "P" + i;
            roster.Add();
        }
        Assert.Equal(PlayerNames.Max, roster.Names.Count);
        Assert.Equal(16, Listed(g).Length);
        Assert.Equal("P16", roster.Names[^1]);
        Assert.False(g.At("Screen/Players/NameRow/Add").GetComponent<Button>()!.Interactable);
        Assert.Equal("16 players is the most a table takes.", g.Text("Screen/Players/Note"));

        // A full list fits the 540 × 960 canvas with nothing overlapping, nor within a row.
        g.N.W.Runtime.ScreenSize = new System.Numerics.Vector2(540, 960);
        // Lets the layout settle at the new size before the pieces are measured.
        g.Seconds(0.5);
        MyDecksTests.NothingOverlaps(MyDecksTests.Pieces(g.At("Screen/Players"), "List"));
        MyDecksTests.NothingOverlaps(g.At("Screen/Players/List/Player 16").Children);
    }

    [Fact]
    public void Without_players_a_card_reads_with_plain_words_and_no_turn_is_shown()
    {
        using var g = Launch();
        // One name is below the two a table needs, so this must read just like a table with no
        // names.
        KeepPlayers(g, "Solo");
        g.PlayOwn("named.txt");
        // Four throws go through the whole deck, and each of its rules has a {player} or {random}
        // that turns into "someone", in upper or lower case.
        for (int i = 0; i < 4; i++)
        {
            g.Flow("ThrowRight");
            Assert.DoesNotContain("{", Rule(g));
            Assert.Contains("someone", Rule(g), StringComparison.OrdinalIgnoreCase);
            Assert.Equal("", Turn(g));
        }
    }

    [Fact]
    public void The_turn_goes_round_with_each_card_steps_back_with_an_undo_and_a_random_player_is_never_the_current_one()
    {
        using var g = Launch();
        string[] players = ["Anna", "Ben", "Cleo"];
        KeepPlayers(g, players);
        g.PlayOwn("named.txt");
        // The first player's turn is announced as soon as the table opens, before a card has been
        // drawn.
        Assert.Equal("Anna's turn", Turn(g));
        var shown = new List<(string Card, string Rule)>();
        for (int i = 0; i < 4; i++)
        {
            g.Flow("ThrowRight");
            // Card i belongs to player i % 3: the fourth card, i = 3, is Anna's again, and on the
            // third card next wraps from Cleo to Anna.
            string current = players[i % 3], next = players[(i + 1) % 3];
            Assert.Equal($"{current}'s turn", Turn(g));
            string rule = Rule(g);
            Assert.DoesNotContain("{", rule);
            // What the card says around its {random} player (none on the third).
            var (before, after) = g.Card switch
            {
                "First Pick" => ($"{current} asks {next}; ", " judges."),
                "Second Pick" => ($"{current} dares ", "."),
                "Third Pick" => ($"{next} sings for {current}.", ""),
                _ => ("", $" picks a song for {current}."),
            };
            Assert.StartsWith(before, rule);
            Assert.EndsWith(after, rule);
            if (g.Card != "Third Pick")
            {
                // Cuts the fixed words off both ends and leaves the random name: "Anna dares Ben."
                // without "Anna dares " and "." is "Ben". The third card has no random player and
                // is left out.
                string random = rule[before.Length..^after.Length];
                Assert.Contains(random, players);
                Assert.NotEqual(current, random);
            }
            shown.Add((g.Card, rule));
            // Done on the third card, when there is an earlier card to step back to. The undo must
            // bring back Ben's card with the same random name, and throwing again must give Cleo's
            // card word for word, so the name is not rolled anew. The table then stands where it
            // was and the loop goes on.
            if (i == 2)
            {
                g.Flow("Undo");
                Assert.Equal(("Ben's turn", shown[1]), (Turn(g), (g.Card, Rule(g))));
                g.Flow("ThrowRight");
                Assert.Equal(("Cleo's turn", shown[2]), (Turn(g), (g.Card, Rule(g))));
            }
        }
    }

    [Fact]
    public void A_kept_game_goes_on_with_its_own_players_at_the_same_turn_and_the_same_names()
    {
        (string Card, string Rule, string Turn) left;
        using (var g = Launch())
        {
            KeepPlayers(g, "Anna", "Ben", "Cleo");
            g.PlayOwn("named.txt");
            g.Flow("ThrowRight");
            g.Flow("ThrowRight");
            // Copied out as plain strings, because the first run is gone by the time they are
            // compared.
            left = (g.Card, Rule(g), Turn(g));
            Assert.Equal("Ben's turn", left.Turn);
        }
        using var again = Launch();
        // The list changed since: the kept game still plays with the names it started with.
        KeepPlayers(again, "Xena", "Yuri");
        again.Seconds(0.5);
        again.Press("Screen/Menu/Buttons/Continue");
        Assert.Equal(left, (again.Card, Rule(again), Turn(again)));
        again.Flow("ThrowRight");
        // Two cards were played before the break, so the third belongs to the third of the kept
        // names; a count restarted at zero would give Ben here.
        Assert.Equal("Cleo's turn", Turn(again));
    }
}
