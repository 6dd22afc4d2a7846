/*
 * Checks which cached pictures are dropped when a deck answer arrives. Cached fills the store with
 * a card's old address and that address's picture and version, Deck builds the answer, and the
 * action runs on it in an ImageWorld. The tests then look for entries that should be gone and
 * compare those that should remain. A second table feeds in parameters that are no complete deck,
 * for which the store must keep its size.
 */
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.Images;

/// <summary>
/// A deck answer that gives a card another picture address than the one stored for it: the old address's cached
/// picture and version are removed, unless a card of the same answer still has that address.
/// </summary>
public sealed class ForgetReplacedImagesActionTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly ImageWorld _w;
    private readonly ForgetReplacedImagesAction _forget;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one has its own ImageWorld, while
    /// the host in the fixture is shared by the class.
    /// </summary>
    public ForgetReplacedImagesActionTests(LoopbackHostFixture fixture)
    {
        _w = new ImageWorld(fixture.Host);
        _forget = _w.Add<ForgetReplacedImagesAction>("Forget");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The picture is plain text and no real image, which is enough because these tests look at
    /// entries and do not show them.
    /// </summary>
    private static void Cached(string card, string url)
    {
        PreferenceStore.SetString(card + "_Url", url);
        PreferenceStore.SetStrings([new(url + "_Image", "picture of " + url), new(url + "_Version", "1")]);
    }

    /// <summary>
    /// Either entry alone counts as cached, so an address passes as removed when both its picture
    /// and its version are gone.
    /// </summary>
    private static bool IsCached(string url) => PreferenceStore.HasKey(url + "_Image") || PreferenceStore.HasKey(url + "_Version");

    /// <summary>
    /// The number after a key is the card's place in the answer, not its id: card 9 in first place
    /// becomes CARDID0. A null address leaves out CARDURL and CARDVERSION, while an empty one
    /// writes both, which keeps those two cases apart.
    /// </summary>
    private static AnswerDictionary Deck(params (string Id, string? Url)[] cards)
    {
        var pairs = new List<TextPair> { ("SUCCESS", "YES"), ("CARDCOUNT", cards.Length.ToString()) };
        for (int i = 0; i < cards.Length; i++)
        {
            pairs.Add(("CARDID" + i, cards[i].Id));
            pairs.Add(("CARDNAME" + i, "name"));
            pairs.Add(("CARDRULE" + i, "rule"));
            if (cards[i].Url is { } url)
            {
                pairs.Add(("CARDURL" + i, url));
                pairs.Add(("CARDVERSION" + i, "2"));
            }
        }
        return AnswerDictionary.Of(pairs);
    }

    /// <summary>
    /// An address goes when its card has moved on and no card of the answer uses it. In the row
    /// with card 11, cards 7 and 9 both change address, yet a.png stays because card 11 now has it,
    /// and b.png goes.
    /// </summary>
    public static TheoryData<string, AnswerDictionary, string[], string[]> Cases => new()
    {
        // what, the answer (cards 7 and 9 have "a.png" and "b.png" cached), addresses removed, addresses kept
        { "a new address", Deck(("7", "c.png"), ("9", "b.png")), ["a.png"], ["b.png"] },
        { "the same addresses", Deck(("7", "a.png"), ("9", "b.png")), [], ["a.png", "b.png"] },
        { "a card without an address now", Deck(("7", null), ("9", "b.png")), ["a.png"], ["b.png"] },
        { "an empty address", Deck(("7", ""), ("9", "b.png")), ["a.png"], ["b.png"] },
        { "the old address given to another card", Deck(("7", "b.png"), ("9", "a.png")), [], ["a.png", "b.png"] },
        { "the old address kept by a new card", Deck(("7", "c.png"), ("9", "d.png"), ("11", "a.png")), ["b.png"], ["a.png"] },
        { "a card not in the answer", Deck(("9", "d.png")), ["b.png"], ["a.png"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_replaced_addresses_pictures_and_versions_are_removed_and_nothing_else(string what, AnswerDictionary answer, string[] removed, string[] kept)
    {
        Cached("7", "a.png");
        Cached("9", "b.png");
        // An entry that belongs to no picture, there to show that the action leaves it alone.
        PreferenceStore.SetString("userId", "me");

        _w.Run(_forget, answer);

        Assert.All(removed, url => Assert.False(IsCached(url), $"{what}: {url} is still cached"));
        // Comparing the values also shows that the version is still "1", although the answer
        // carries "2" for its addresses.
        Assert.All(kept, url => Assert.Equal(("picture of " + url, "1"), (PreferenceStore.GetString(url + "_Image"), PreferenceStore.GetString(url + "_Version"))));
        // The cards' own entries are the deck action's to write.
        Assert.Equal(("a.png", "b.png", "me"), (PreferenceStore.GetString("7_Url"), PreferenceStore.GetString("9_Url"), PreferenceStore.GetString("userId")));
        Assert.Empty(_w.W.Log.Errors);
    }

    /// <summary>
    /// The rows with an address name c.png where a.png is stored, so an action that took them for a
    /// deck would have a reason to remove a.png.
    /// </summary>
    public static TheoryData<string, object?> NotADeck => new()
    {
        { "no parameters", null },
        { "no count", AnswerDictionary.Of(("CARDID0", "7"), ("CARDURL0", "c.png")) },
        { "a count that is not a number", AnswerDictionary.Of(("CARDCOUNT", "two"), ("CARDID0", "7"), ("CARDURL0", "c.png")) },
        { "a card without its id", AnswerDictionary.Of(("CARDCOUNT", "1"), ("CARDURL0", "c.png")) },
    };

    [Theory]
    [MemberData(nameof(NotADeck))]
    public void What_is_not_a_whole_deck_removes_nothing_and_the_action_finishes(string what, object? parameters)
    {
        Cached("7", "a.png");
        // The count of the whole store also notices a loss that IsCached would miss, such as the
        // version going while the picture stays.
        int entries = _w.Store.Count;

        _w.Run(_forget, parameters);

        Assert.True(IsCached("a.png"), what);
        Assert.Equal(entries, _w.Store.Count);
    }
}
