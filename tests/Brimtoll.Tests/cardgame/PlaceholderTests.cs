/*
 * Checks how Placeholders.Resolve fills a card's text with names, and how PlayerNames parses and
 * limits the list those names come from. The case table covers turn wrap-around, the fallback
 * words and braces that must survive, while the facts cover the random pick, untouched text and
 * the list's limits. These are direct calls with no world or screen, so a failure here points at
 * the text rules rather than at the table.
 */
namespace Brimtoll.Tests.CardGame;

/// <summary>A card's placeholders read as names of the players, or as plain words without players.</summary>
public sealed class PlaceholderTests
{
    private static readonly string[] Three = ["Anna", "Ben", "Cleo"];

    /// <summary>
    /// The turn is a running count, taken modulo the number of players: turn 4 of three gives 4 % 3
    /// = 1, so Ben, and next is Cleo. Turn 2 wraps next back to Anna. The fallback words take a
    /// capital at the start of a text or after a full stop or exclamation mark, but not after a
    /// semicolon. A lone player gets a word for {random}, as there is nobody else to pick.
    /// </summary>
    public static TheoryData<string, string[], int, string> Cases() => new()
    {
        { "{player}'s turn to ask {next}.", Three, 0, "Anna's turn to ask Ben." },
        { "{player} then {next}", Three, 2, "Cleo then Anna" },
        { "{player} then {next}", Three, 4, "Ben then Cleo" },
        { "{player} asks {next}; {random} judges.", [], 3, "Someone asks the next player; someone judges." },
        { "Ask {player}. {next} answers! {random}?", [], 0, "Ask someone. The next player answers! Someone?" },
        { "It is {random}", ["Solo"], 0, "It is someone" },
        { "{unknown}, {player, {Player} and { player} stay", Three, 0, "{unknown}, {player, {Player} and { player} stay" },
        { "{{player}}", Three, 1, "{Ben}" },
        { "No names here.", Three, 0, "No names here." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Placeholders_read_as_the_players_or_as_words(string text, string[] players, int turn, string expected) =>
        Assert.Equal(expected, Placeholders.Resolve(text, players, turn, seed: 7, cardIndex: 0));

    [Fact]
    public void A_random_player_is_never_the_current_one_is_the_same_for_the_same_game_and_card_and_varies_over_cards()
    {
        string[] two = ["Anna", "Ben"];
        foreach (var players in new[] { two, Three, Enumerable.Range(1, 16).Select(i => "P" + i).ToArray() })
        {
            var seen = new HashSet<string>();
            for (int seed = 0; seed < 40; seed++)
            {
                for (int card = 0; card < 10; card++)
                {
                    for (int turn = 0; turn < players.Length; turn++)
                    {
                        string picked = Placeholders.Resolve("{random}", players, turn, seed, card);
                        Assert.NotEqual(players[turn], picked);
                        Assert.Contains(picked, players);
                        Assert.Equal(picked, Placeholders.Resolve("{random}", players, turn, seed, card));
                        seen.Add(picked);
                    }
                }
            }
            // With two players the pick is forced to be the other one, so both are seen because
            // each takes a turn; larger tables need the seeds and cards to spread the picks.
            Assert.Equal(players.Length, seen.Count);
        }
    }

    [Fact]
    public void Text_without_a_placeholder_comes_back_as_it_is()
    {
        const string plain = "Everyone drinks.";
        // Same compares references, so an equal copy would fail: plain text must cost no new
        // string.
        Assert.Same(plain, Placeholders.Resolve(plain, Three, 0, 1, 0));
    }

    [Fact]
    public void Kept_names_are_one_line_each_trimmed_cut_and_at_most_sixteen()
    {
        Assert.Equal(["Anna", "Ben Bo"], PlayerNames.Parse("  Anna \n\n Ben\tBo\n"));
        Assert.Equal(new string('x', PlayerNames.MaxLength), PlayerNames.Clean(new string('x', 40)));
        Assert.Equal(PlayerNames.Max, PlayerNames.Parse(string.Join('\n', Enumerable.Range(1, 30).Select(i => "P" + i))).Count);
        // One name is too few for a table, so the game gets an empty list and falls back to plain
        // words.
        Assert.Empty(PlayerNames.ForTable(["Solo"]));
    }
}
