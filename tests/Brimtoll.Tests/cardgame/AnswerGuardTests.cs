/*
 * Feeds hand-made answers to the two storing actions and checks what reaches PreferenceStore and
 * the log. Each test gets a new ImageWorld holding one action of each kind, while the loopback
 * host is shared by the class; UseCap swaps that world for one with a smaller entry cap. Deck and
 * Junk build answers of known size, so that store counts can be checked exactly. Most tests use
 * _w.Run, but the slicing tests start the routine themselves and step frames, because they look at
 * the store before the action ends.
 */
using Brimtoll.Tests.Images;
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// What a server answer may write into the preference store through the two storing actions: never the entries the
/// program keeps for itself, never more entries than the cap, never a card text past its length limit, and never
/// in one long frame.
/// </summary>
public sealed class AnswerGuardTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly LoopbackHostFixture _fixture;
    /// <summary>
    /// These three fields belong together: both actions live in _w, and UseCap replaces all of them
    /// at once.
    /// </summary>
    private ImageWorld _w;
    private StoreDeckParametersToPlayerPrefsAction _deck;
    private StoreParametersToPlayerPrefsAction _copy;

    public AnswerGuardTests(LoopbackHostFixture fixture)
    {
        _fixture = fixture;
        (_w, _deck, _copy) = Make(null);
    }

    public void Dispose() => _w.Dispose();

    private (ImageWorld, StoreDeckParametersToPlayerPrefsAction, StoreParametersToPlayerPrefsAction) Make(string? settings)
    {
        var w = new ImageWorld(_fixture.Host, settings);
        return (w, w.Add<StoreDeckParametersToPlayerPrefsAction>("Deck"), w.Add<StoreParametersToPlayerPrefsAction>("Copy"));
    }

    /// <summary>
    /// Call this first in a test: actions, log and store content from the earlier world do not
    /// carry over. That world is disposed here because Dispose only reaches the current one.
    /// </summary>
    private void UseCap(int entries)
    {
        _w.Dispose();
        (_w, _deck, _copy) = Make($"[store]\nmax-answer-entries = {entries}\n");
    }

    /// <summary>
    /// The marker text keeps a missing entry distinct from one stored as empty text.
    /// </summary>
    private static string Get(string key) => PreferenceStore.GetString(key, "<absent>");

    /// <summary>
    /// Builds an answer of 2 keys plus 3 per card, or 5 per card when url is given. The store
    /// receives fewer: a name and a rule for each card, plus one more entry with an address. Three
    /// cards with addresses are thus 17 keys but 9 stored entries.
    /// </summary>
    private static AnswerDictionary Deck(int cards, Func<int, string>? name = null, Func<int, string>? rule = null, Func<int, string>? url = null)
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES", ["CARDCOUNT"] = cards.ToString() };
        for (int i = 0; i < cards; i++)
        {
            answer["CARDID" + i] = "d." + i;
            // The + binds tighter than ??, so the whole default text is the fallback, both for a
            // missing delegate and for one that returns null.
            answer["CARDNAME" + i] = name?.Invoke(i) ?? "name " + i;
            answer["CARDRULE" + i] = rule?.Invoke(i) ?? "rule " + i;
            if (url is not null)
            {
                answer["CARDURL" + i] = url(i);
                answer["CARDVERSION" + i] = "1";
            }
        }
        return answer;
    }

    private static AnswerDictionary Junk(int keys)
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES" };
        // Counting starts at 1 because SUCCESS is already a key: Junk(10) holds exactly ten,
        // ending with junk9.
        for (int i = 1; i < keys; i++)
            answer["junk" + i] = "value " + i;
        return answer;
    }

    // ---- entries the program keeps for itself

    public static TheoryData<string, string> Refused => new()
    {
        { "userId", "" },
        { "serverUrl", "http://127.0.0.1:1/planted" },
        { "savedGame", "brimtoll game 1\ndeck=planted" },
        { "decksFinished", "999" },
        { "deckId", "planted-deck" },
        { "AdsDisabled", "True" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_answer_cannot_write_an_entry_the_program_keeps_for_itself_and_the_rest_is_still_stored(string key, string value)
    {
        // Seeded directly in the store, so that an overwrite by the answer would be visible.
        PreferenceStore.SetString(key, "kept");

        _w.Run(_copy, AnswerDictionary.Of(("SUCCESS", "YES"), (key, value), ("currentcard", "d.7")));

        Assert.Equal(("kept", "YES", "d.7"), (Get(key), Get("SUCCESS"), Get("currentcard")));
        string line = Assert.Single(_w.W.Log.Errors);
        Assert.Contains($"\"{key}\"", line);
        // The log line may name the key but not repeat what the server sent. A zero-length value
        // is skipped, since DoesNotContain could not hold for it.
        if (value.Length > 0)
            Assert.DoesNotContain(value, line);
        Assert.True(_copy.IsDone);
    }

    [Fact]
    public void A_refused_entry_that_was_never_stored_stays_absent()
    {
        // Nothing is seeded here: a refusal must not create the entry either.
        _w.Run(_copy, AnswerDictionary.Of(("SUCCESS", "YES"), ("userId", ""), ("serverUrl", "http://127.0.0.1:1/")));

        Assert.False(PreferenceStore.HasKey("userId"));
        Assert.False(PreferenceStore.HasKey("serverUrl"));
    }

    [Fact]
    public void A_userId_that_is_not_empty_is_stored_and_logs_nothing()
    {
        // The name alone does not bar userId; with an ordinary id as its value it is stored like
        // other pairs.
        _w.Run(_copy, AnswerDictionary.Of(("SUCCESS", "YES"), ("userId", "5f0e")));

        Assert.Equal("5f0e", Get("userId"));
        Assert.Empty(_w.W.Log.Entries);
    }

    [Fact]
    public void Several_refused_keys_make_one_line_that_names_the_first_and_counts_the_others_without_any_value()
    {
        // Three of the four pairs are refused, so the line names serverUrl and reports "2 more".
        // Both long values contain the word "secret", which lets a single check cover them.
        _w.Run(_copy, AnswerDictionary.Of(("serverUrl", "http://secret.example/"), ("SUCCESS", "YES"), ("savedGame", "secret game"), ("userId", "")));

        string line = Assert.Single(_w.W.Log.Errors);
        Assert.StartsWith("Copy (StoreParametersToPlayerPrefsAction): ", line);
        Assert.Contains("\"serverUrl\"", line);
        Assert.Contains("2 more", line);
        Assert.DoesNotContain("secret", line);
        Assert.Equal("YES", Get("SUCCESS"));
    }

    [Fact]
    public void Names_are_protected_exactly_so_the_servers_own_keys_of_other_spellings_are_stored()
    {
        // These differ from the guarded deckId, savedGame and serverUrl only in letter case, so a
        // comparison that ignored case would fail this test.
        _w.Run(_copy, AnswerDictionary.Of(("deckid", "fifty"), ("SavedGame", "x"), ("serverurl", "y")));

        Assert.Equal(("fifty", "x", "y"), (Get("deckid"), Get("SavedGame"), Get("serverurl")));
        Assert.Empty(_w.W.Log.Entries);
    }

    // ---- how many entries one answer may write

    [Fact]
    public void An_answer_past_the_cap_is_refused_whole_with_one_line_and_the_action_ends()
    {
        UseCap(10);
        PreferenceStore.SetString("currentcard", "before");

        // With currentcard added the answer has 12 pairs against a cap of 10. The seeded
        // currentcard shows that nothing is written, not even the pairs that would have fitted.
        var over = Junk(11);
        over["currentcard"] = "after";
        _w.Run(_copy, over);

        Assert.Equal("before", Get("currentcard"));
        Assert.False(PreferenceStore.HasKey("junk1"));
        string line = Assert.Single(_w.W.Log.Errors);
        Assert.Contains("store.max-answer-entries", line);
        Assert.Contains("10", line);

        // Ten pairs are exactly the cap, so the limit is inclusive. The run also shows that the
        // action still works after a refusal.
        _w.Run(_copy, Junk(10));
        Assert.Equal("value 9", Get("junk9"));
    }

    /// <summary>
    /// For a deck the cap counts entries to be written, not keys received. Three cards make 9
    /// entries and pass a cap of 10, although their answer has 17 keys; four cards make 12 and are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(3, true)]  // 9 entries
    [InlineData(4, false)] // 12 entries
    public void A_deck_that_would_write_more_entries_than_the_cap_is_refused_whole_and_downloads_nothing(int cards, bool stored)
    {
        UseCap(10);
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 1), "image/png"));

        _w.Run(_deck, Deck(cards, url: i => _w.Url($"/{i}.png")));

        Assert.Equal(stored, PreferenceStore.HasKey("d.0_Name"));
        Assert.Equal(stored ? 9 : 0, _w.Store.Count);
        // Gives a download that was wrongly started time to reach the host before the requests are
        // counted.
        _w.W.Frames(2);
        if (!stored)
        {
            Assert.Equal(0, _w.RequestCount);
            Assert.Contains("store.max-answer-entries", Assert.Single(_w.W.Log.Errors));
        }
    }

    [Fact]
    public void A_deck_of_the_largest_size_an_author_may_write_passes_both_actions_under_the_shipped_cap()
    {
        // The deck gives 2 + 500 × 5 = 2502 keys, and the ten pairs below bring the answer to
        // 2512. The copying action needs room for all of them, the deck action only for 1500
        // entries, so lowering the shipped cap under 2512 breaks this test.
        var answer = Deck(500, url: i => $"http://127.0.0.1:9/{i}.png");
        foreach (var (key, value) in new[] { ("deckid", "big"), ("deckname", "Big"), ("gameid", "1"), ("currentcard", "d.17"), ("nextcard", "d.4"),
            ("oldcard", "none"), ("cardsplayed", "0"), ("cardsleft", "500"), ("cardtotal", "500"), ("gameover", "NO") })
            answer[key] = value;

        _w.Run(_deck, answer);
        _w.Run(_copy, answer);

        Assert.Equal(("name 499", "d.17"), (Get("d.499_Name"), Get("currentcard")));
        Assert.Empty(_w.W.Log.Errors);
    }

    [Fact]
    public void A_deck_of_ten_thousand_cards_is_refused_whole_by_both_actions_under_the_shipped_cap()
    {
        // That is 30,003 pairs for the copying action and 20,000 entries for the deck action. Each
        // refuses on its own and logs one line, hence two errors.
        var answer = Deck(10_000);
        answer["currentcard"] = "d.0";

        _w.Run(_deck, answer);
        _w.Run(_copy, answer);

        Assert.Equal(0, _w.Store.Count);
        Assert.Equal(2, _w.W.Log.Errors.Count());
    }

    // ---- in slices across frames

    [Fact]
    public void A_large_answer_is_stored_over_several_frames_and_nothing_of_it_shows_before_it_is_whole()
    {
        var answer = Junk(4000);
        var routine = _w.Runner.StartRoutine(_copy.StartAction(answer));

        // StartRoutine already runs the first slice, so an unfinished routine with an empty store
        // shows that work was done without publishing any of it.
        Assert.False(routine!.IsDone);
        Assert.Equal(0, _w.Store.Count);
        int frames = 0;
        while (!routine.IsDone)
        {
            // Checked before each frame: the store has to go from 0 to 4000 entries in one step,
            // so that readers never meet half an answer.
            Assert.Equal(0, _w.Store.Count);
            _w.W.Frames(1);
            frames++;
        }
        Assert.True(frames > 1, $"stored in {frames} frame(s)");
        Assert.Equal(4000, _w.Store.Count);
        Assert.Equal("value 3999", Get("junk3999"));
    }

    [Fact]
    public void A_large_deck_is_stored_over_several_frames_whole()
    {
        var routine = _w.Runner.StartRoutine(_deck.StartAction(Deck(1000)));

        Assert.False(routine!.IsDone);
        Assert.Equal(0, _w.Store.Count);
        _w.StepUntil(() => routine.IsDone);
        // Without addresses a card makes two entries, its name and its rule.
        Assert.Equal(2000, _w.Store.Count);
    }

    [Fact]
    public void An_answer_of_a_usual_size_is_stored_in_the_frame_it_arrives()
    {
        var copy = _w.Runner.StartRoutine(_copy.StartAction(Junk(300)));
        var deck = _w.Runner.StartRoutine(_deck.StartAction(Deck(100)));

        // No frame is stepped after the start, so both routines must finish inside StartRoutine.
        // Their keys do not overlap, which is why the counts simply add up.
        Assert.True(copy!.IsDone && deck!.IsDone);
        Assert.Equal(300 + 200, _w.Store.Count);
    }

    [Fact]
    public void A_few_long_texts_are_sliced_too()
    {
        var answer = Junk(1);
        // Only five keys, but 800,000 characters: slicing has to weigh text length as well as the
        // number of entries.
        for (int i = 0; i < 4; i++)
            answer["long" + i] = new string('x', 200_000);

        var routine = _w.Runner.StartRoutine(_copy.StartAction(answer));

        Assert.False(routine!.IsDone);
        _w.StepUntil(() => routine.IsDone);
        Assert.Equal(200_000, Get("long3").Length);
    }

    [Fact]
    public void Every_card_image_of_a_large_deck_is_downloaded_in_the_end()
    {
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 3), "image/png"));

        _w.Run(_deck, Deck(150, url: i => _w.Url($"/many/{i}.png")));

        // A request seen by the host does not mean that its image has been stored, so a second
        // wait looks for the version entry of the last address.
        _w.StepUntil(() => _w.RequestCount == 150);
        _w.StepUntil(() => PreferenceStore.HasKey(_w.Url("/many/149.png") + "_Version"));
    }

    // ---- text lengths

    private const string Face = "\U0001F600"; // a surrogate pair

    /// <summary>
    /// Lengths are UTF-16 units and include the ellipsis, so 81 letters become 79 plus "…". After
    /// 78 letters the pair fills units 79 and 80; keeping 79 units would split it, so it is dropped
    /// whole and the result is 79 long. After 77 letters it fits, and the result is exactly 80.
    /// </summary>
    public static TheoryData<string, string, int, string> Texts => new()
    {
        { "a name of 80 characters is kept", new string('n', 80), 80, new string('n', 80) },
        { "a name of 81 is cut", new string('n', 81), 80, new string('n', 79) + "…" },
        { "a name of 1 MB is cut", new string('n', 1 << 20), 80, new string('n', 79) + "…" },
        { "a pair across the cut goes whole", new string('n', 78) + Face + "tail", 80, new string('n', 78) + "…" },
        { "a pair before the cut stays", new string('n', 77) + Face + "tail", 80, new string('n', 77) + Face + "…" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_server_cards_name_is_cut_at_80_characters_with_an_ellipsis_on_a_whole_character(string what, string name, int limit, string stored)
    {
        _w.Run(_deck, Deck(1, name: _ => name));

        Assert.Equal(stored, Get("d.0_Name"));
        Assert.True(Get("d.0_Name").Length <= limit, what);
    }

    [Fact]
    public void A_server_cards_rule_is_cut_at_400_characters()
    {
        // Card 0 has a rule of exactly 400 characters and is kept; card 1 has 401 and becomes 399
        // plus the ellipsis.
        _w.Run(_deck, Deck(2, rule: i => new string('r', 400 + i)));

        Assert.Equal(new string('r', 400), Get("d.0_Rule"));
        Assert.Equal(new string('r', 399) + "…", Get("d.1_Rule"));
    }

    [Fact]
    public void Copied_deck_titles_and_card_texts_are_cut_to_their_limits_and_other_long_pairs_are_copied_verbatim()
    {
        string text = new string('t', 100_000);
        // The limits go by the exact form of the key: deckname, or DECKNAME, CARDNAME and CARDRULE
        // followed by digits alone. DECKNAMES, CARDRULE without a number and CARDNAME1x only
        // resemble these and are copied in full.
        _w.Run(_copy, AnswerDictionary.Of(("deckname", text), ("DECKNAME0", text), ("DECKNAME12", text), ("CARDNAME3", text), ("CARDRULE3", text),
            ("DECKNAMES", text), ("CARDRULE", text), ("CARDNAME1x", text), ("DECKDESCRIPTION0", text), ("REASON", text)));

        string name = new string('t', 79) + "…";
        Assert.Equal((name, name, name, name), (Get("deckname"), Get("DECKNAME0"), Get("DECKNAME12"), Get("CARDNAME3")));
        Assert.Equal(new string('t', 399) + "…", Get("CARDRULE3"));
        foreach (var key in new[] { "DECKNAMES", "CARDRULE", "CARDNAME1x", "DECKDESCRIPTION0", "REASON" })
            Assert.Equal(text, Get(key));
    }
}
