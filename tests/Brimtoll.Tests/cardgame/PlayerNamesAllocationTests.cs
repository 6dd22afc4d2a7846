/*
 * Measures the bytes allocated while a card with resolved names stays on show. The names are
 * stored before the game starts, one of two cards is drawn and left to settle, and then 240 frames
 * run between two readings of the thread's allocation counter.
 */
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>A card that names players costs nothing per frame once shown: its names are resolved once, when it is dealt.</summary>
[Collection(Alone.Name)]
public sealed class PlayerNamesAllocationTests
{
    [Fact]
    public void A_shown_card_with_names_allocates_nothing_per_frame()
    {
        using var f = new GameFixture(0);
        f.W.UsePreferences();
        PlayerNames.Write(f.W.Runtime.Services.Get<PreferenceService>(), ["Anna", "Ben", "Cleo"]);
        // Both cards hold {player}, so Anna, who has the first turn, appears whichever card the
        // shuffle puts on top.
        f.Deck.Deck.Add(new Card { Name = "{player}'s Pick", Rule = "{player} asks {next}; {random} judges." });
        f.Deck.Deck.Add(new Card { Name = "Again", Rule = "{next} dares {player}." });
        f.Game.TurnText = new SceneObject(f.W.Runtime, "turn", f.Game.SceneObject, ui: true).AddComponent<TextField>();
        f.Start();
        f.Game.DrawCard();
        // The deal has to be over before the first reading, or its own allocations would count
        // against the idle frames.
        f.Seconds(2);
        var (name, rule) = f.Shown;
        Assert.DoesNotContain("{", name + rule);
        Assert.Contains("Anna", name + rule);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.W.Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The same string instance after all the frames shows that the rule was not resolved again
        // into an equal text.
        Assert.Same(rule, f.Rule.Text);
        Assert.Equal("Anna's turn", f.Game.TurnText.Text);
    }
}
