/*
 * Reads server cards through the name and rule bindings, with the card texts and the game's
 * progress laid out as preferences. A binding is given a pointer such as currentcard, whose value
 * is a card id, and the text is stored under that id with _Name or _Rule added. The bindings then
 * fill the placeholders from the kept players, with the turn worked out from the count of cards
 * played. The constructor sets up the preferences first, and a test that wants names writes them
 * before it reads.
 */
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>A server card's placeholders, read through the card bindings with the kept players and the game's count of cards played.</summary>
public sealed class ServerCardNamesTests : IDisposable
{
    private readonly World _w = new();

    public ServerCardNamesTests()
    {
        _w.UsePreferences();
        foreach (var id in new[] { "a", "b", "c" })
        {
            PreferenceStore.SetString(id + "_Name", "{player}'s card");
            PreferenceStore.SetString(id + "_Rule", "{player} asks {next}; {random} judges.");
        }
        (string, string)[] entries = [("oldcard", "a"), ("currentcard", "b"), ("nextcard", "c"), ("cardsplayed", "3"), ("gameid", "77")];
        foreach (var (key, value) in entries)
            PreferenceStore.SetString(key, value);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Adds a new binding for each read, so nothing a former binding held can colour the result.
    /// </summary>
    private string Name(string pointer)
    {
        var b = _w.Object("name").AddComponent<PlayerPrefCardNameBinding>();
        (b.PrefName, b.myType) = (pointer, PrefTypes.String);
        return b.GetStringValue();
    }

    private string Rule(string pointer)
    {
        var b = _w.Object("rule").AddComponent<PlayerPrefCardRuleBinding>();
        (b.PrefName, b.myType) = (pointer, PrefTypes.String);
        return b.GetStringValue();
    }

    [Theory]
    [InlineData("oldcard", "Cleo")]
    [InlineData("currentcard", "Anna")]
    [InlineData("nextcard", "Ben")]
    public void Each_pointer_names_the_player_of_its_turn(string pointer, string player)
    {
        PlayerNames.Write(_w.Runtime.Services.Get<PreferenceService>(), ["Anna", "Ben", "Cleo"]);
        Assert.Equal(player + "'s card", Name(pointer));
        string rule = Rule(pointer);
        Assert.StartsWith(player + " asks ", rule);
        // The second read uses another binding and must still pick the same random player.
        Assert.Equal(rule, Rule(pointer));
        // Takes what stands between "; " and " judges.", which is the random player's name.
        string random = rule[(rule.IndexOf("; ", StringComparison.Ordinal) + 2)..^" judges.".Length];
        Assert.Contains(random, new[] { "Anna", "Ben", "Cleo" });
        Assert.NotEqual(player, random);
    }

    [Fact]
    public void Without_players_a_server_card_reads_with_plain_words_and_an_answer_cannot_write_the_names()
    {
        Assert.Equal("Someone's card", Name("currentcard"));
        Assert.Equal("Someone asks the next player; someone judges.", Rule("currentcard"));
        // A server answer is turned into preference entries, and the key holding the players'
        // names must be refused there.
        Assert.False(ServerAnswerEntries.MayWrite(PlayerNames.Key, "Mallory"));
    }
}
