/*
 * Follows the top card of the warm-up table while it is thrown, dealt and taken back. One test
 * steps single frames through the whole deck and checks each frame, the other checks which side an
 * undone card enters from. Flows are started with InvokeStartAction where the motion itself is to
 * be watched, and with the Flow helper where a test just needs to get past it.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>The local table's card in motion on the real screens, frame by frame on the manual clock.</summary>
public sealed class TableMotionTests : AtWarmupTable
{
    private const string Slot = "Screen/Table/Game/CardSlot";

    private bool CanDraw => _g.At("Logic/Conditions/CanDraw").GetComponent<ConditionBase>()!.IsConditionTrue;

    [Fact]
    public void Through_a_whole_deck_no_shadow_stays_alone_the_card_never_fades_and_a_swipe_is_taken_once_it_shows()
    {
        var top = _g.At(Slot + "/TopCard");
        var reveal = top.GetComponent<AnimationPlayer>()!;
        Assert.All(reveal.States, s => Assert.True(s.Clip.Length <= 0.5f, $"the reveal {s.Name} lasts {s.Clip.Length} s"));
        // Runs one throw more than the deck has cards; the last one shows the finish headline, so
        // the check that a swipe is allowed leaves it out.
        for (int card = 0; card <= LocalGame.WarmupSize; card++)
        {
            _g.At("Logic/Flows/ThrowRight").GetComponent<ActionBase>()!.InvokeStartAction();
            double shownAt = -1;
            // 64 frames make one second. The loop ends at the first frame in which the card is
            // fully shown, and shownAt stays at -1 if that does not come, which fails the range
            // check below.
            for (int frame = 1; frame <= 64 && shownAt < 0; frame++)
            {
                _g.N.W.Frames(1);
                string when = $"card {card}, frame {frame}";
                CardShadows.NoneAlone(_g.At("Screen/Table"), when);
                float alpha = AlphaGroup.Of(top);
                Assert.True(alpha is 0f or 1f, $"{when}: the top card is drawn at {alpha:0.00}, half see-through");
                var scale = top.Transform.LocalScale;
                // Shown means opaque, at full size, with a text and with no reveal still playing;
                // any one of these alone can hold while the card is still on its way.
                bool shown = alpha == 1f && scale.X == 1f && scale.Y == 1f && _g.Card.Length > 0 && !reveal.IsAnyPlaying;
                if (shown)
                {
                    shownAt = frame / 64.0;
                    if (card < LocalGame.WarmupSize)
                        Assert.True(CanDraw, $"{when}: the card shows in full but a swipe is refused");
                }
            }
            // In whole frames this is from frame 20 (0.3125 s) to frame 33 (about 0.516 s).
            Assert.InRange(shownAt, 0.3, 0.52);
            if (card == LocalGame.WarmupSize)
                Assert.Equal(GameManager.FinishHeadline, _g.Card);
        }
    }

    [Theory]
    [InlineData("ThrowRight", 1)]
    [InlineData("ThrowLeft", -1)]
    public void An_undone_card_comes_back_from_the_side_it_was_thrown(string throwFlow, int side)
    {
        _g.Flow("ThrowRight");
        // The first throw deals a card and this one throws that card away, so its side is the one
        // the undo must use.
        _g.Flow(throwFlow);
        _g.At("Logic/Flows/TakeBack").GetComponent<ActionBase>()!.InvokeStartAction();
        // Two frames in, the card is still far out on its way back.
        _g.N.W.Frames(2);
        float x = _g.At(Slot + "/TopCard").RectTransform!.AnchoredX;
        // Multiplying by the side makes one check serve both: x = -150 after a left throw gives
        // 150.
        Assert.True(x * side > 100, $"after {throwFlow} the card comes back from x = {x}");
        _g.Seconds(0.5);
        Assert.Equal(0f, _g.At(Slot + "/TopCard").RectTransform!.AnchoredX);
    }
}
