namespace Engine;

/// <summary>A UI image: a sprite drawn over the element's rectangle, tinted by the colour.</summary>
public class Image : Graphic
{
    public Sprite? Sprite;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>
    /// Where the window shows more than the screen (beside a portrait canvas in a wide window), the image's edge
    /// pixels are stretched out to the window's edges: for backgrounds and backdrops that should fill it all.
    /// </summary>
    public bool ExtendToEdges;

    /// <summary>The texture drawn: the sprite's, or a 1 x 1 white texture without a sprite.</summary>
    public Texture MainTexture => Sprite?.Texture ?? Texture.White;
}
