namespace Brimtoll.Protocol.Tests;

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
        var joined = $"a={value}{WireFormat.Separator}b=1";

        Assert.NotEqual($"a={value}", joined.Split(WireFormat.Separator)[0]);
    }
}
