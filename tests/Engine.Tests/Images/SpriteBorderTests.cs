/*
 * Checks that a sprite starts without a border, accepts one that fits its 20 x 16 rectangle, and
 * keeps it when a later value is refused.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Images;

public class SpriteBorderTests
{
    [Fact]
    public void A_border_is_optional_and_must_fit_the_sprite()
    {
        var sprite = new Sprite(new Texture(32, 16), new PixelRect(0, 0, 20, 16), Vector2.Zero);
        Assert.False(sprite.HasBorder);

        sprite.Border = new Vector4(4, 3, 6, 5);
        Assert.True(sprite.HasBorder);
        Assert.Equal(new Vector4(4, 3, 6, 5), sprite.Border);

        // Opposite sides are added: 10 + 11 exceeds 20, and 8 + 9 exceeds 16.
        foreach (var bad in new[] { new Vector4(-1, 0, 0, 0), new Vector4(10, 0, 11, 0), new Vector4(0, 8, 0, 9), new Vector4(float.NaN, 0, 0, 0) })
            Assert.Throws<ArgumentOutOfRangeException>(() => sprite.Border = bad);
        Assert.Equal(new Vector4(4, 3, 6, 5), sprite.Border);
    }
}
