/*
 * Checks the shape of player identifiers and that their log tags repeat for the same identifier
 * without showing its start or end.
 */
using Brimtoll.Server.Players;

namespace Brimtoll.Server.Tests.Players;

public sealed class PlayerIdTests
{
    [Fact]
    public void NewIdentifiersAreWellFormedAndDistinct()
    {
        var ids = Enumerable.Range(0, 1000).Select(_ => PlayerId.New()).ToList();

        Assert.All(ids, id => Assert.True(PlayerId.IsWellFormed(id)));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// Each case breaks one rule: nothing at all, a plain word, upper case, 31 digits, 33 digits,
    /// and 32 characters ending in a letter that is not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("none")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdefa")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void OnlyThirtyTwoLowerCaseHexDigitsAreWellFormed(string? id) => Assert.False(PlayerId.IsWellFormed(id));

    [Fact]
    public void TheLogTagGivesNoPartOfTheIdentifierAway()
    {
        var id = PlayerId.New();

        var tag = PlayerId.LogTag(id);

        Assert.Equal(tag, PlayerId.LogTag(id));
        Assert.Equal(10, tag.Length);
        // A tag of ten characters has room for eight of the identifier, so both ends are looked
        // for.
        Assert.DoesNotContain(id[..8], tag);
        Assert.DoesNotContain(id[^8..], tag);
        Assert.Equal(("none", "-"), (PlayerId.LogTag("none"), PlayerId.LogTag(null)));
    }
}
