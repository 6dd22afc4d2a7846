/*
 * Checks the two kinds of object that can be handed on as a parameter: the ordered
 * AnswerDictionary and lists of TextPair. The first tests fix the order and key rules of each kind
 * by building one and reading it back. The Kinds table then feeds various objects to both readers
 * of ParameterObject, which answer by the object's type and hand out the typed view on success.
 */
namespace Brimtoll.Tests.Values;

/// <summary>The parameter objects actions hand on: answer dictionaries and text pair arrays.</summary>
public class ParameterObjectTests
{
    [Fact]
    public void An_answer_keeps_first_insertion_order_and_a_replaced_value_keeps_its_place()
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES", ["CARDCOUNT"] = "2", ["z"] = "last" };
        // Assigning to an existing key changes the value only, so "SUCCESS" stays first while the
        // new key "a" goes to the end.
        answer["SUCCESS"] = "NO";
        answer["a"] = "new";

        Assert.Equal([new("SUCCESS", "NO"), new("CARDCOUNT", "2"), new("z", "last"), new KeyValuePair<string, string>("a", "new")], answer);
        Assert.Equal(["SUCCESS", "CARDCOUNT", "z", "a"], answer.Keys);
    }

    [Fact]
    public void Answer_keys_are_exact()
    {
        // Case and trailing spaces count, and the empty text is a valid key.
        var answer = AnswerDictionary.Of(("Score", "7"), ("", "empty key"), ("score ", "spaced"));

        Assert.False(answer.ContainsKey("score"));
        Assert.False(answer.ContainsKey("SCORE"));
        Assert.Equal(("7", "empty key", "spaced"), (answer["Score"], answer[""], answer["score "]));
    }

    [Fact]
    public void Of_takes_entries_in_order_and_a_repeated_key_replaces_in_place()
    {
        // The second "a" overwrites 1 with 3 but stays ahead of "b".
        var answer = AnswerDictionary.Of(("a", "1"), ("b", "2"), ("a", "3"));

        Assert.Equal(["a=3", "b=2"], answer.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Pairs_are_built_from_tuples_and_keep_their_order()
    {
        TextPair[] swipe = [("direction", "left"), ("cardDirection", "left")];

        Assert.True(ParameterObject.TryGetPairs(swipe, out var pairs));
        Assert.Equal([new TextPair("direction", "left"), new TextPair("cardDirection", "left")], pairs);
        Assert.False(ParameterObject.TryGetAnswer(swipe, out _));
    }

    /// <summary>
    /// A plain Dictionary of texts passes as an answer, but one with int values does not. An array
    /// of KeyValuePair is refused as pairs although it holds the same data, since the element type
    /// must be TextPair.
    /// </summary>
    public static TheoryData<object?, bool, bool> Kinds => new()
    {
        // parameter object                                            answer  pairs
        { null, false, false },
        { new AnswerDictionary { ["k"] = "v" }, true, false },
        { new Dictionary<string, string> { ["k"] = "v" }, true, false },
        { new Dictionary<string, int> { ["k"] = 1 }, false, false },
        { new TextPair[] { ("k", "v") }, false, true },
        { new List<TextPair> { ("k", "v") }, false, true },
        { new KeyValuePair<string, string>[] { new("k", "v") }, false, false },
        { "k=v", false, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Readers_recognise_text_dictionaries_and_pair_lists_only(object? parameters, bool isAnswer, bool isPairs)
    {
        Assert.Equal(isAnswer, ParameterObject.TryGetAnswer(parameters, out var answer));
        Assert.Equal(isPairs, ParameterObject.TryGetPairs(parameters, out var pairs));
        // The out value is read only where the reader is expected to succeed, which is why the
        // null-forgiving operator holds.
        if (isAnswer)
            Assert.Equal("v", answer!["k"]);
        if (isPairs)
            Assert.Equal("v", pairs![0].Value);
    }
}
