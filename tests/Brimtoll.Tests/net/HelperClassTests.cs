/*
 * Pins how HelperClass.BreakResponse turns an answer text into a dictionary, with pairs parted by
 * __AND__ and each key parted from its value by an equals sign. The table test flattens the result
 * to one string, so order counts as well as content.
 */
namespace Brimtoll.Tests.Net;

public class HelperClassTests
{
    /// <summary>
    /// A repeated key keeps its first place but takes its last value: A=1, B=x, A=2 gives A→2 then
    /// B→x. A second equals sign cuts the value short, and a piece without one is dropped.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        // answer text, the dictionary's entries in order ("key→value" joined by " | "; [] marks the empty key)
        { "SUCCESS=YES__AND__CARDCOUNT=2", "SUCCESS→YES | CARDCOUNT→2" },
        { "SUCCESS=yes", "SUCCESS→yes" },
        { "SUCCESS=NO__AND__REASON=full", "SUCCESS→NO | REASON→full" },
        { "A=1__AND__A=2", "A→2" },
        { "A=1__AND__B=x__AND__A=2", "A→2 | B→x" },
        { "K=a=b", "K→a" },
        { " SUCCESS=YES", " SUCCESS→YES" },
        { "=x__AND__SUCCESS=YES", "[]→x | SUCCESS→YES" },
        { "K=", "K→" },
        { "K=__AND__", "K→" },
        { "a=1__AND____AND__b=2", "a→1 | b→2" },
        { "__AND__a=1", "a→1" },
        { "noequals__AND__a=1", "a→1" },
        { "garbage", "" },
        { "__AND__", "" },
        { "a=line\nbreak \r\n__AND__B = c ", "a→line\nbreak \r\n | B → c " },
        { "a=Größe 🎲", "a→Größe 🎲" },
        { "a=1__AND_b=2", "a→1__AND_b" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_breaks_into_its_pairs_in_first_insertion_order(string text, string expected)
    {
        var answer = HelperClass.BreakResponse(text);

        Assert.Equal(expected, string.Join(" | ", answer.Select(p => (p.Key.Length == 0 ? "[]" : p.Key) + "→" + p.Value)));
    }

    [Fact]
    public void Empty_text_gives_a_new_empty_dictionary_each_time()
    {
        var first = HelperClass.BreakResponse("");

        Assert.Empty(first);
        Assert.Empty(HelperClass.BreakResponse(null));
        // One shared empty dictionary would fail here, because a caller that added to it would
        // change what later callers get.
        Assert.NotSame(first, HelperClass.BreakResponse(""));
    }

    [Fact]
    public void Keys_compare_exactly()
    {
        var answer = HelperClass.BreakResponse("success=YES__AND__SUCCESS=NO");

        Assert.Equal("YES", answer["success"]);
        Assert.Equal("NO", answer["SUCCESS"]);
        Assert.False(answer.ContainsKey("Success"));
    }
}
