/*
 * Pins the rule for values that can stand in an answer, shows with a plain Split why a value must
 * not end in the start of the separator, and checks that Answer.Add enforces the rule.
 */
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Tests.Wire;

/// <summary>Which texts survive the client's answer parsing unchanged.</summary>
public sealed class WireTextTests
{
    [Theory]
    [InlineData("plain text", true)]
    [InlineData("", true)]
    [InlineData("under_scores and __double__", true)]
    [InlineData("ends in AND", true)]
    [InlineData("ends in _AND_", true)]
    [InlineData("a=b", false)]
    [InlineData("x__AND__y", false)]
    [InlineData("ends in __AND", false)]
    [InlineData("ends in __AND_", false)]
    public void IsSafeValue(string value, bool safe) => Assert.Equal(safe, WireText.IsSafeValue(value));

    [Theory]
    [InlineData("ends in __AND")]
    [InlineData("ends in __AND_")]
    public void AValueEndingInPartOfTheSeparatorReallyBreaksTheNextPiece(string value)
    {
        // The reason for the rule: joined with the separator, the client splits too early.
        var joined = $"a={value}{WireText.Separator}b=1";

        // With "ends in __AND" the joined text is "a=ends in __AND__AND__b=1". Split takes the
        // first __AND__, which begins inside the value, so the first piece is only "a=ends in ".
        Assert.NotEqual($"a={value}", joined.Split(WireText.Separator)[0]);
    }

    [Fact]
    public void AnAnswerRefusesUnsafeKeysAndValues()
    {
        Assert.Throws<ArgumentException>(() => new Answer().Add("k", "a=b"));
        Assert.Throws<ArgumentException>(() => new Answer().Add("k=", "v"));
        Assert.Throws<ArgumentException>(() => new Answer().Add("", "v"));
        Assert.Equal("SUCCESS=YES__AND__n=3__AND__flag=NO", Answer.Success().Add("n", 3).Add("flag", false).ToString());
    }
}
