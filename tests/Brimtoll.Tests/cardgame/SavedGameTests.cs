/*
 * Tests keeping a card game in the preference store and resuming it in another run. A Rig builds a
 * game with save, resume and condition components over a store passed in from outside, so two rigs
 * on one store act as two runs. Its Draw saves after each card, as the condition and the resume
 * action depend on what was last saved. The later tests work on SavedGame itself: its text form,
 * the entries it refuses and the decks it fits.
 */
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.CardGame;

public class SavedGameTests
{
    /// <summary>A game over a memory store that outlives it, with the save and resume actions and the title field.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture G;
        public readonly SaveGameAction Save;
        public readonly ResumeGameAction Resume;
        public readonly SavedGameCondition Kept;
        public readonly TextField Title;

        /// <summary>
        /// The preference service goes in before the components that use it are added and before
        /// the game starts. Each rig uses the same cipher key, so a second rig can read what the
        /// first one wrote.
        /// </summary>
        public Rig(MemoryKeyValueStore store, int cards = 6, int seed = 7)
        {
            G = new GameFixture(cards, seed);
            G.W.Runtime.Services.Set(new PreferenceService(store, new StoreCipher(WorldPreferences.TestKey)));
            Title = new SceneObject(G.W.Runtime, "title", G.Screen, ui: true).AddComponent<TextField>();
            Title.Text = "SIX CARDS";
            var logic = new SceneObject(G.W.Runtime, "logic", G.Screen);
            Save = logic.AddComponent<SaveGameAction>();
            Save.Game = G.Game;
            Save.Title = Title;
            Resume = logic.AddComponent<ResumeGameAction>();
            Resume.Game = G.Game;
            Resume.Decks.Add(G.Deck);
            Resume.Title = Title;
            Kept = logic.AddComponent<SavedGameCondition>();
            Kept.Decks.Add(G.Deck);
            G.Start();
        }

        /// <summary>
        /// Saves straight after the draw, while the card is still moving, and then waits for it to
        /// show. What is kept must therefore come from the game's state and not from the finished
        /// motion.
        /// </summary>
        public string Draw()
        {
            G.Game.DrawCard();
            Save.InvokeStartAction();
            G.Seconds(0.6);
            return G.Shown.Name;
        }

        /// <summary>
        /// Stops when the pile is empty, with the last card still showing. The finish message takes
        /// one more Draw.
        /// </summary>
        public List<string> DrawAll()
        {
            var names = new List<string>();
            while (G.Game.CardsLeft > 0)
                names.Add(Draw());
            return names;
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_kept_game_goes_on_at_the_same_card_with_the_same_pile_in_another_run()
    {
        var store = new MemoryKeyValueStore();
        using var first = new Rig(store);
        Assert.False(first.Kept.IsConditionTrue);
        first.Draw();
        var shown = first.Draw();
        Assert.True(first.Kept.IsConditionTrue);

        // Another run (a new runtime over the same store, its own shuffle) told to resume.
        using var second = new Rig(store, seed: 99);
        // Cleared so that the title checked below can only have come from the kept game.
        second.Title.Text = "";
        second.Resume.InvokeStartAction();
        second.G.W.Frames(1);
        Assert.Equal(shown, second.G.Shown.Name);
        Assert.Equal("SIX CARDS", second.Title.Text);
        // Two of the six cards were drawn, which leaves four.
        Assert.Equal(4, second.G.Game.CardsLeft);
        Assert.True(second.G.Game.CanTakeBack);

        // Both go on the same: the rest of the pile in the same order.
        Assert.Equal(first.DrawAll(), second.DrawAll());
    }

    [Fact]
    public void No_game_is_kept_before_the_first_card_after_the_finish_or_with_the_controller_off()
    {
        var store = new MemoryKeyValueStore();
        using var r = new Rig(store, cards: 2);
        // A save with no card drawn yet must keep nothing, or an untouched table would be offered
        // as a game to continue.
        r.Save.InvokeStartAction();
        r.G.W.Frames(1);
        Assert.False(r.Kept.IsConditionTrue);
        r.DrawAll();
        // The last card is out and the pile is empty, but the game can still be resumed until the
        // finish message shows.
        Assert.True(r.Kept.IsConditionTrue);
        r.Draw(); // the empty pile: the finish message
        Assert.False(r.Kept.IsConditionTrue);

        using var again = new Rig(store, cards: 2);
        again.Draw();
        Assert.True(again.Kept.IsConditionTrue);
        // With the controller off, a save has to drop the entry that the draw above left, not
        // merely skip writing.
        again.G.Game.SceneObject.SetActive(false);
        again.Save.InvokeStartAction();
        again.G.W.Frames(1);
        Assert.False(again.Kept.IsConditionTrue);
    }

    [Fact]
    public void A_kept_game_that_no_longer_fits_its_deck_is_not_offered_and_not_resumed()
    {
        var store = new MemoryKeyValueStore();
        using (var before = new Rig(store, cards: 6))
        {
            before.Draw();
            before.Draw();
        }
        using var changed = new Rig(store, cards: 4); // the deck lost cards since
        // After two draws from six the entry holds four cards in the pile and one shown. Those
        // five different cards cannot come from a deck of four.
        Assert.False(changed.Kept.IsConditionTrue);
        var start = changed.G.Shown;
        changed.Resume.InvokeStartAction();
        changed.G.W.Frames(1);
        // A refused resume leaves the table as it was: the same card shown and the full pile of
        // four.
        Assert.Equal(start, changed.G.Shown);
        Assert.Equal(4, changed.G.Game.CardsLeft);
    }

    /// <summary>
    /// Among these are a text without the header, an empty deck name, a shown card and a pile entry
    /// that are not numbers, and an entry whose pile line is missing. Each must parse to null
    /// rather than throw.
    /// </summary>
    public static TheoryData<string> Broken() => new()
    {
        "",
        "something else entirely",
        "brimtoll game 1\ndeck=\nshown=0\nbefore=-1\npile=1,2\n",
        "brimtoll game 1\ndeck=D\nshown=x\nbefore=-1\npile=1,2\n",
        "brimtoll game 1\ndeck=D\nshown=0\nbefore=-1\npile=1,two\n",
        "brimtoll game 1\ndeck=D\nshown=0\nbefore=-1\n",
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Entries_that_do_not_read_are_no_game(string text) => Assert.Null(SavedGame.Parse(text));

    [Fact]
    public void The_entry_reads_back_as_written_and_fits_only_a_deck_it_can_be()
    {
        var saved = new SavedGame("PartyDeck", "PARTY | CLASSICS", 3, -1, true, [5, 0, 2], false);
        var back = SavedGame.Parse(saved.Format())!;
        Assert.Equal((saved.DeckName, saved.Title, saved.Shown, saved.Before, saved.CanTakeBack, saved.LowerDeck),
            (back.DeckName, back.Title, back.Shown, back.Before, back.CanTakeBack, back.LowerDeck));
        // Compared apart from the tuple, because Equal checks the pile item by item and in order,
        // while a tuple would fall back on the list's own equality.
        Assert.Equal(saved.Pile, back.Pile);

        using var g = new GameFixture(6);
        Assert.True(saved.Fits(g.Deck));
        Assert.False((saved with { Pile = [5, 5, 2] }).Fits(g.Deck)); // a card twice
        Assert.False((saved with { Shown = 5 }).Fits(g.Deck));        // shown and still in the pile
        Assert.False((saved with { Pile = [6] }).Fits(g.Deck));       // beyond the deck
    }

    [Fact]
    public void The_players_and_the_seed_read_back_and_an_older_entry_has_no_players()
    {
        // The first name contains an equals sign, which also parts key from value in the entry,
        // another has a letter outside ASCII, and the seed is negative. All of them must survive
        // the text form.
        var saved = new SavedGame("PartyDeck", "Party", 3, -1, true, [5, 0, 2], false) { Players = ["Anna = A", "Ben", "Zoë"], Seed = -12345 };
        var back = SavedGame.Parse(saved.Format())!;
        Assert.Equal(saved.Players, back.Players);
        Assert.Equal(saved.Seed, back.Seed);
        // An empty list and a missing one stay apart: a game kept without players reads back as
        // empty, while an entry with no players line gives null.
        Assert.Empty(SavedGame.Parse((saved with { Players = [] }).Format())!.Players!);

        var older = string.Join('\n', saved.Format().Split('\n').Where(l => !l.StartsWith("players=", StringComparison.Ordinal) && !l.StartsWith("seed=", StringComparison.Ordinal)));
        Assert.Null(SavedGame.Parse(older)!.Players);
    }
}
