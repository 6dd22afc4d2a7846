/*
 * Runs the deck action and the copy action on answers built in memory, then checks what lands in
 * the preference store, what is logged and how many requests reach the loopback host. The
 * constructor adds both actions to a new ImageWorld, which Dispose tears down; xUnit builds an
 * instance for each case, so cases share the host but not the world. Card texts go under the
 * card's id, as in "7_Name", "7_Rule" and "7_Url", while cached pictures go under their address,
 * as in address + "_Version". Downloads outlive the action, so tests about them step frames before
 * counting requests.
 */
using Brimtoll.Tests.Images;
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.CardGame;

/// <summary>The deck action and the verbatim copy action, writing server answers into the preference store.</summary>
public sealed class DeckStorageTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly ImageWorld _w;
    private readonly StoreDeckParametersToPlayerPrefsAction _deck;
    private readonly StoreParametersToPlayerPrefsAction _copy;

    public DeckStorageTests(LoopbackHostFixture fixture)
    {
        _w = new ImageWorld(fixture.Host);
        _deck = _w.Add<StoreDeckParametersToPlayerPrefsAction>("Deck");
        _copy = _w.Add<StoreParametersToPlayerPrefsAction>("Copy");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each tuple is converted to a TextPair by the cast, so a test can write an answer as a plain
    /// list of keys and values.
    /// </summary>
    private static AnswerDictionary Answer(params (string Key, string Value)[] pairs) => AnswerDictionary.Of(pairs.Select(p => (TextPair)p));

    /// <summary>
    /// The "&lt;absent&gt;" default tells a missing key from one that holds an empty string, a
    /// difference several tests rest on.
    /// </summary>
    private static string Get(string key) => PreferenceStore.GetString(key, "<absent>");

    [Fact]
    public void A_deck_of_two_stores_each_cards_name_and_rule_and_nothing_else()
    {
        _w.Run(_deck, Answer(("SUCCESS", "YES"), ("CARDCOUNT", "2"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "Everyone drinks"),
            ("CARDID1", "9"), ("CARDNAME1", "Nine"), ("CARDRULE1", "Rhyme time")));

        // Keys are built from the card's id, not its position: the card at index 1 has CARDID1 =
        // 9, so its name is found under "9_Name".
        Assert.Equal(("Ace", "Everyone drinks", "Nine", "Rhyme time"), (Get("7_Name"), Get("7_Rule"), Get("9_Name"), Get("9_Rule")));
        // Two cards times name and rule make four entries, so the total catches a stray key that
        // the list below does not think of.
        Assert.Equal(4, _w.Store.Count);
        Assert.All(new[] { "CARDCOUNT", "CARDID0", "SUCCESS", "7_Url", "9_Url" }, key => Assert.False(PreferenceStore.HasKey(key), key));
        Assert.Empty(_w.W.Log.Entries);
    }

    [Fact]
    public void A_card_without_an_address_empties_an_earlier_url_entry_and_creates_none()
    {
        // An address left by an earlier deck, which the new answer has to clear.
        PreferenceStore.SetString("7_Url", "http://127.0.0.1:9/old.png");

        // The two cards lack an address in different ways: card 7 sends an empty CARDURL0, card 9
        // has no CARDURL1 at all. Card 7 already has an entry, which is emptied but kept; card 9
        // has none, and none may appear.
        _w.Run(_deck, Answer(("CARDCOUNT", "2"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r"), ("CARDURL0", ""), ("CARDVERSION0", "2"),
            ("CARDID1", "9"), ("CARDNAME1", "Nine"), ("CARDRULE1", "r")));

        Assert.True(PreferenceStore.HasKey("7_Url"));
        Assert.Equal("", Get("7_Url"));
        Assert.False(PreferenceStore.HasKey("9_Url"));
        // A download would start in the background, so a few frames must pass before a request
        // count of zero proves anything.
        _w.W.Frames(2);
        Assert.Equal(0, _w.RequestCount);
    }

    [Fact]
    public void A_later_card_with_the_same_id_wins_and_sees_the_earlier_ones_address()
    {
        // The first card carries an address that may be fetched while the test runs, so the host
        // has an answer ready.
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 1), "image/png"));

        // Both cards have id 7 and so write to the same keys, in index order. The first sets
        // "7_Url"; the second has no CARDURL1, finds that entry and empties it, which is why the
        // key exists with an empty value.
        _w.Run(_deck, Answer(("CARDCOUNT", "2"), ("CARDID0", "7"), ("CARDNAME0", "First"), ("CARDRULE0", "one"), ("CARDURL0", _w.Url("/7.png")), ("CARDVERSION0", "1"),
            ("CARDID1", "7"), ("CARDNAME1", "Second"), ("CARDRULE1", "two")));

        Assert.Equal(("Second", "two", ""), (Get("7_Name"), Get("7_Rule"), Get("7_Url")));
        Assert.True(PreferenceStore.HasKey("7_Url"));
    }

    [Fact]
    public void Cards_at_or_beyond_the_count_are_ignored()
    {
        // The padded count " 1 " is read as 1. The card at index 1 is complete, address included,
        // so only the count keeps its texts out of the store and its picture from being requested.
        _w.Run(_deck, Answer(("CARDCOUNT", " 1 "), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r"),
            ("CARDID1", "9"), ("CARDNAME1", "Nine"), ("CARDRULE1", "r"), ("CARDURL1", _w.Url("/9.png")), ("CARDVERSION1", "1")));

        Assert.Equal("Ace", Get("7_Name"));
        Assert.False(PreferenceStore.HasKey("9_Name"));
        _w.W.Frames(2);
        Assert.Equal(0, _w.RequestCount);
    }

    [Fact]
    public void Card_images_are_cached_in_the_background_on_the_image_caches_scheduler_and_a_missing_version_is_empty()
    {
        // The host holds back both pictures until this gate opens, which lets the test look at the
        // state between storing the texts and finishing the downloads.
        var gate = new TaskCompletionSource();
        _w.Host.Respond(Answers.After(gate.Task, Answers.Bytes(TestImages.Png(2, 2, red: 44), "image/png")));
        string seven = _w.Url("/cards/7.png"), nine = _w.Url("/cards/9.png");

        _w.Run(_deck, Answer(("CARDCOUNT", "2"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r"), ("CARDURL0", seven), ("CARDVERSION0", "5"),
            ("CARDID1", "9"), ("CARDNAME1", "Nine"), ("CARDRULE1", "r"), ("CARDURL1", nine)));

        // Done, with the texts stored, while both downloads still wait on the server.
        Assert.True(_deck.IsDone);
        Assert.Equal((seven, nine), (Get("7_Url"), Get("9_Url")));
        // The requests reach the host in their own time, so the count is waited for instead of
        // being read once.
        Stepping.WaitFor(() => _w.RequestCount == 2);
        // One routine per card runs on the image cache and none on the runner, so the downloads do
        // not hold up the action or whatever follows it.
        Assert.Equal(2, _w.Cache.RunningRoutineCount);
        Assert.Equal(0, _w.Runner.RunningRoutineCount);
        Assert.False(PreferenceStore.HasKey(seven + "_Image"));

        gate.SetResult();
        // Opening the gate is not enough: frames must be stepped for the cache's routines to store
        // the pictures. The wait asks whether the keys exist, not what they hold, because card 9's
        // version is an empty string.
        _w.StepUntil(() => PreferenceStore.HasKey(seven + "_Version") && PreferenceStore.HasKey(nine + "_Version"));

        Assert.Equal(("5", ""), (Get(seven + "_Version"), Get(nine + "_Version")));
        // The picture was made with red 44, and reading that back under card 9's address shows
        // that a missing version does not stop the caching.
        Assert.Equal(44, TestImages.CachedRed(nine));
    }

    [Fact]
    public void Without_an_image_cache_the_texts_are_stored_and_nothing_is_downloaded()
    {
        // The cache has to be gone before the action runs, so that the action finds none when it
        // reaches the card's address.
        _w.Cache.SceneObject.Destroy();

        _w.Run(_deck, Answer(("CARDCOUNT", "1"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r"), ("CARDURL0", _w.Url("/7.png")), ("CARDVERSION0", "1")));

        Assert.Equal(_w.Url("/7.png"), Get("7_Url"));
        _w.W.Frames(2);
        Assert.Equal(0, _w.RequestCount);
        Assert.Single(_w.W.Log.Infos, line => line.Contains("no ImageManager"));
    }

    /// <summary>
    /// Each row pairs a label with a parameter object. The text pairs would make a valid deck but
    /// come as an array, not as an AnswerDictionary; counts of 0 and -3 are whole numbers that
    /// leave no card to store. None of these counts as a fault, so the log must stay empty.
    /// </summary>
    public static TheoryData<string, object?> NothingStored => new()
    {
        { "no parameter object", null },
        { "text pairs", new TextPair[] { ("CARDCOUNT", "1"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r") } },
        { "no count", AnswerDictionary.Of(("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r")) },
        { "count 0", AnswerDictionary.Of(("CARDCOUNT", "0"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r")) },
        { "count -3", AnswerDictionary.Of(("CARDCOUNT", "-3"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r")) },
    };

    [Theory]
    [MemberData(nameof(NothingStored))]
    public void Answers_that_are_no_deck_store_nothing_and_the_action_finishes_quietly(string what, object? parameters)
    {
        _w.Run(_deck, parameters);

        Assert.Equal(0, _w.Store.Count);
        Assert.True(_deck.IsDone, what);
        Assert.Empty(_w.W.Log.Entries);
    }

    /// <summary>
    /// Each row gives the count, the number of cards expected in the store, the key to remove and
    /// the logged line; -1 marks a count that cannot be read, 99999999999 being too large for an
    /// int. With "3" and CARDNAME1 removed, card 0 is stored, then the action stops, so card 2 is
    /// left out although it is complete. With "1000000" it stops at CARDID3, the first key past the
    /// three cards supplied.
    /// </summary>
    [Theory]
    [InlineData("two", -1, "", "the deck answer's \"CARDCOUNT\" is not a whole number; no card is stored.")]
    [InlineData("2.0", -1, "", "the deck answer's \"CARDCOUNT\" is not a whole number; no card is stored.")]
    [InlineData("99999999999", -1, "", "the deck answer's \"CARDCOUNT\" is not a whole number; no card is stored.")]
    [InlineData("3", 0, "CARDID0", "the deck answer has no \"CARDID0\"; no card is stored.")]
    [InlineData("3", 1, "CARDNAME1", "the deck answer has no \"CARDNAME1\"; the 1 card before it is stored, the rest are not.")]
    [InlineData("3", 2, "CARDRULE2", "the deck answer has no \"CARDRULE2\"; the 2 cards before it are stored, the rest are not.")]
    [InlineData("1000000", 3, "CARDID3", "the deck answer has no \"CARDID3\"; the 3 cards before it are stored, the rest are not.")]
    public void A_faulty_deck_stores_the_cards_before_the_fault_and_logs_one_line_naming_the_key(string count, int stored, string missing, string line)
    {
        var answer = Answer(("CARDCOUNT", count));
        for (int i = 0; i < 3; i++)
        {
            answer["CARDID" + i] = "c" + i;
            answer["CARDNAME" + i] = "name " + i;
            answer["CARDRULE" + i] = "rule " + i;
        }
        answer.Remove(missing); // none for the counts that do not parse

        _w.Run(_deck, answer);

        for (int i = 0; i < 3; i++)
        {
            // A faulty card must not be half stored: without CARDRULE2, "c2_Name" is absent too.
            // For -1 and 0 the comparison is false for each card.
            Assert.Equal(i < stored, PreferenceStore.HasKey($"c{i}_Name"));
            Assert.Equal(i < stored, PreferenceStore.HasKey($"c{i}_Rule"));
        }
        Assert.Equal("Deck (StoreDeckParametersToPlayerPrefsAction): " + line, Assert.Single(_w.W.Log.Errors));
        Assert.True(_deck.IsDone);
    }

    [Fact]
    public void A_gated_deck_action_that_is_skipped_stores_nothing()
    {
        // A bare ConditionBase serves as a condition that is not met, which makes
        // SkipIfConditionWrong pass over the action.
        var never = _w.Add<ConditionBase>("No");
        _deck.conditionType = ConditionTypes.SkipIfConditionWrong;
        _deck.ActionCondition = never;

        _w.Run(_deck, Answer(("CARDCOUNT", "1"), ("CARDID0", "7"), ("CARDNAME0", "Ace"), ("CARDRULE0", "r")));

        Assert.Equal(0, _w.Store.Count);
    }

    [Fact]
    public void The_copy_action_writes_every_pair_verbatim_and_moves_the_card_pointer()
    {
        PreferenceStore.SetString("17_Name", "Seventeen");
        var name = _w.Add<PlayerPrefCardNameBinding>("Name");
        name.myType = PrefTypes.String;

        // The binding reads "currentcard" first and then the name stored under that id, so copying
        // this one pair is enough to make it return "Seventeen".
        _w.Run(_copy, Answer(("currentcard", "17")));
        Assert.Equal("Seventeen", name.GetStringValue());

        // Spaces, a line break and even an empty key must come through unchanged, and SUCCESS is
        // stored as well, which the deck action leaves out. The empty "currentcard" overwrites 17,
        // so the binding no longer finds a name.
        _w.Run(_copy, Answer(("SUCCESS", "YES"), (" spaced key ", " value\n"), ("", "empty key"), ("currentcard", "")));
        Assert.Equal((" value\n", "empty key", "YES", ""), (Get(" spaced key "), Get(""), Get("SUCCESS"), Get("currentcard")));
        Assert.Equal("", name.GetStringValue());

        // An ordinary string dictionary is accepted too, not only an AnswerDictionary.
        var plain = new Dictionary<string, string> { ["a"] = "1" };
        _w.Run(_copy, plain);
        Assert.Equal("1", Get("a"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("pairs")]
    public void The_copy_action_stores_nothing_from_another_parameter_object(string? kind)
    {
        // Attribute arguments must be constants, so the row passes a word and the array of pairs
        // is built here.
        object? parameters = kind is null ? null : new TextPair[] { ("currentcard", "17") };

        _w.Run(_copy, parameters);

        Assert.Equal(0, _w.Store.Count);
        Assert.True(_copy.IsDone);
    }
}
