/*
 * Holds the server's Answer against the client's own parser: a key or value with "=" in it must
 * throw at Add, and pairs that Add accepts must come back from BreakResponse unchanged and in
 * order.
 */
using Brimtoll.Protocol;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Tests.Wire;

/// <summary>The server's answer builder lets only texts through that the client reads back unchanged.</summary>
public sealed class AnswerTests
{
    [Fact]
    public void AnAnswerRefusesUnsafeKeysAndValues()
    {
        Assert.Throws<ArgumentException>(() => new Answer().Add("k", "a=b"));
        Assert.Throws<ArgumentException>(() => new Answer().Add("k=", "v"));
        Assert.Throws<ArgumentException>(() => new Answer().Add("", "v"));
        Assert.Equal("SUCCESS=YES__AND__n=3__AND__flag=NO", Answer.Success().Add("n", 3).Add("flag", false).ToString());
    }

    [Fact]
    public void WhatTheServerBuildsTheClientReadsBackPairForPair()
    {
        (string Key, string Value)[] pairs =
        [
            ("CARDNAME0", "Größe über alles — ¡sí! 🎲"), ("CARDRULE0", "Two\nlines, spaces  kept "),
            ("a", "ends in AND"), ("b", "ends in _AND_"), ("c", "under_scores and __double__"), ("d", ""),
        ];
        var answer = Answer.Success();
        foreach (var (key, value) in pairs)
            answer.Add(key, value);

        var read = Brimtoll.HelperClass.BreakResponse(answer.ToString());

        // Success() writes its own pair first, so SUCCESS=YES stands before the six added ones. A
        // value ending in _AND_ survives because the first full __AND__ after it is the real
        // separator.
        Assert.Equal([(AnswerKeys.Success, AnswerValues.Yes), .. pairs], read.Select(p => (p.Key, p.Value)));
    }
}
