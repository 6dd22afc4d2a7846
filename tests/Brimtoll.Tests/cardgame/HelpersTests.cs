/*
 * Checks the list helpers behind the deck: shuffling, removing by index and cloning. The shuffle
 * takes its numbers from the random source of the current World, so each shuffle test creates a
 * seeded World first.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

public class HelpersTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(48)]
    public void Every_shuffle_of_two_or_more_is_a_single_cycle(int n)
    {
        using var w = new World(seed: 3);
        for (int run = 0; run < 200; run++)
        {
            // The list holds 0 to n - 1, so it can be read as a permutation in which list[at] is
            // the next stop. [1, 2, 0] goes 0, 1, 2, 0 in three steps and passes; [1, 0, 2] is
            // back after two and fails.
            var list = Enumerable.Range(0, n).ToList();
            Helpers.Shuffle(list);
            // Following the permutation from 0 must visit every element before coming back.
            int steps = 0, at = 0;
            do
            {
                at = list[at];
                steps++;
            } while (at != 0);
            Assert.Equal(n, steps);
        }
    }

    [Fact]
    public void Shuffles_of_zero_and_one_element_change_nothing_and_draw_nothing()
    {
        using var w = new World(seed: 3);
        // A second generator with the World's seed: if both give the same next number, the
        // shuffles took none.
        var probe = new GameRandom(3);
        var empty = new List<int>();
        var one = new List<int> { 9 };
        Helpers.Shuffle(empty);
        Helpers.Shuffle(one);
        Assert.Empty(empty);
        Assert.Equal(new[] { 9 }, one);
        Assert.Equal(probe.NextUInt(), w.Runtime.Random.NextUInt());
    }

    [Fact]
    public void PopAt_and_Clone()
    {
        var cards = new List<Card> { new() { Name = "a", Rule = "1" }, new() { Name = "b", Rule = "2" } };
        var copies = Helpers.Clone(cards);
        Assert.NotSame(cards[0], copies[0]);
        Assert.Equal(new[] { "a", "b" }, copies.Select(c => c.Name));
        Assert.Equal("a", Helpers.PopAt(cards, 0).Name);
        Assert.Single(cards);
        // Clone casts each copy to the list's element type, and Odd returns a string, so the cast
        // fails.
        Assert.Throws<InvalidCastException>(() => Helpers.Clone(new List<Odd> { new() }));
    }

    private sealed class Odd : ICloneable
    {
        public object Clone() => "not an Odd";
    }
}
