using System.Numerics;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Drawing;

/// <summary>
/// Draws images: a plain rectangle without a sprite, else the sprite stretched, fitted or nine-sliced, tinted by the
/// draw colour; an image that extends to the edges also covers the rest of the view it is given.
/// </summary>
internal sealed class ImageDrawer
{
    private readonly TextureCache _cache;
    private readonly RaylibGpuTextures _gpu;
    private readonly (PixelRect Source, PixelRect Dest)[] _pieces = new (PixelRect, PixelRect)[9];
    private readonly (PixelRect Source, PixelRect Dest)[] _edges = new (PixelRect, PixelRect)[8];

    public ImageDrawer(TextureCache cache, RaylibGpuTextures gpu)
    {
        _cache = cache;
        _gpu = gpu;
    }

    /// <param name="view">The window in the image's own coordinates, for an image that extends to the edges.</param>
    public void Draw(Engine.Image image, PixelRect rect, PixelRect? view = null)
    {
        var color = image.DrawColor.ToRaylib();
        if (color.A == 0)
            return;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            Raylib.DrawRectangleRec((view ?? rect).ToRaylib(), color);
            return;
        }
        var texture = _gpu[_cache.Get(sprite.Texture)];
        if (view is { } around)
        {
            var drawn = sprite.HasBorder ? rect : ImageGeometry.Fit(rect, new Vector2(sprite.Rect.Width, sprite.Rect.Height), image.PreserveAspect);
            int edges = ImageGeometry.Extend(sprite.Rect, drawn, around, _edges);
            for (int i = 0; i < edges; i++)
                Raylib.DrawTexturePro(texture, _edges[i].Source.ToRaylib(), _edges[i].Dest.ToRaylib(), Vector2.Zero, 0f, color);
        }
        if (sprite.HasBorder)
        {
            int n = ImageGeometry.NineSlice(sprite.Rect, sprite.Border, rect, _pieces);
            for (int i = 0; i < n; i++)
                Raylib.DrawTexturePro(texture, _pieces[i].Source.ToRaylib(), _pieces[i].Dest.ToRaylib(), Vector2.Zero, 0f, color);
            return;
        }
        var dest = ImageGeometry.Fit(rect, new Vector2(sprite.Rect.Width, sprite.Rect.Height), image.PreserveAspect);
        Raylib.DrawTexturePro(texture, sprite.Rect.ToRaylib(), dest.ToRaylib(), Vector2.Zero, 0f, color);
    }
}
