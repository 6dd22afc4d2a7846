/*
 * Throws each card of a three-card game at the online table. The condition handed to Until also
 * asserts, so the shadows and the top card's opacity are checked whenever that condition is
 * evaluated, not just once the next card is ready.
 */
using Brimtoll.Tests.CardGame;
using Engine;

namespace Brimtoll.Tests.Net;

/// <summary>The online table's card in motion against the reference server, frame by frame on the manual clock.</summary>
public sealed class OnlineTableMotionTests
{
    [Fact]
    public async Task Through_a_whole_game_a_thrown_card_uncovers_the_pile_and_the_next_one_never_fades_in()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var g = OnlineGame.AtTable(server);
        var table = g.At("Screen/OnlineTable");
        var top = g.At("Screen/OnlineTable/Game/CardSlot/TopCard");
        for (int swipe = 0; swipe < 3; swipe++)
        {
            g.Start("ThrowRight");
            g.Until(() =>
            {
                string when = $"swipe {swipe}";
                CardShadows.NoneAlone(table, when);
                float alpha = AlphaGroup.Of(top);
                Assert.True(alpha is 0f or 1f, $"{when}: the top card is drawn at {alpha:0.00}, half see-through");
                // After the last throw, swipe 2, no card remains to be swiped, so that round ends
                // on the restart screen instead.
                return swipe < 2 ? g.CanSwipe : g.At("Screen/OnlineTable/Restart").ActiveInHierarchy;
            }, $"the card after swipe {swipe}");
        }
    }
}
