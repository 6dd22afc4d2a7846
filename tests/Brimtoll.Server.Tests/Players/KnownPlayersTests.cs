using Brimtoll.Server.Players;

namespace Brimtoll.Server.Tests.Players;

/// <summary>The cache of committed players: it may forget, but it never vouches for a stranger.</summary>
public sealed class KnownPlayersTests
{
    [Fact]
    public void APlayerJustRememberedIsKnown()
    {
        var known = new KnownPlayers();
        var player = PlayerId.New();

        Assert.False(known.Contains(player));
        known.Remember(player);
        Assert.True(known.Contains(player));
    }

    [Fact]
    public void NoIdentifierIsKnownThatWasNeverRemembered()
    {
        var known = new KnownPlayers();
        var remembered = Enumerable.Range(0, 200_000).Select(_ => PlayerId.New()).ToList();
        foreach (var player in remembered)
            known.Remember(player);

        Assert.DoesNotContain(Enumerable.Range(0, 200_000).Select(_ => PlayerId.New()), known.Contains);
        // The memory is fixed: many players replace one another, and those forgotten are only looked up again.
        Assert.InRange(remembered.Count(known.Contains), 1, 1 << 16);
    }
}
