using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>How the table's Undo button looks: off while there is nothing to take back, on once there is.</summary>
public sealed class UndoLookTests : AtWarmupTable
{
    private const string Undo = "Screen/Table/Game/UndoButton";

    /// <summary>The button's fill drawn, its bright label shown, its muted label hidden: all three agree or the test says which.</summary>
    private bool LooksOn()
    {
        bool fill = _g.At(Undo).GetComponent<Image>()!.IsActiveAndEnabled;
        bool bright = _g.At(Undo + "/Label").GetComponent<TextField>()!.IsActiveAndEnabled;
        bool muted = _g.At(Undo + "/LabelOff").GetComponent<TextField>()!.IsActiveAndEnabled;
        Assert.True(fill == bright && bright != muted, $"fill {fill}, label {bright}, muted label {muted}");
        return fill;
    }

    [Fact]
    public void Undo_looks_off_before_the_first_card_on_after_a_draw_and_off_again_once_taken_back()
    {
        _g.Seconds(0.5);
        Assert.False(LooksOn());
        _g.Flow("ThrowRight");
        Assert.True(LooksOn());
        _g.Flow("TakeBack");
        Assert.False(LooksOn());
        _g.Flow("ThrowLeft");
        _g.Flow("ThrowLeft");
        Assert.True(LooksOn());
    }
}
