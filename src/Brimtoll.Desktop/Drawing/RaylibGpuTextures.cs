/*
 * Creates, rewrites and frees textures on the GPU, keeping each one under the id the graphics
 * layer gave it; that id is the handle callers hold. TextureCache decides when each call is due.
 */
using Raylib_cs;

namespace Brimtoll.Desktop.Drawing;

/// <summary>Textures on the GPU through the windowing layer: RGBA, bilinear filtering, rows from the top as the engine keeps them.</summary>
internal sealed unsafe class RaylibGpuTextures : IGpuTextures
{
    private readonly Dictionary<uint, Texture2D> _textures = new();

    public Texture2D this[uint handle] => _textures[handle];

    public uint Upload(Engine.Texture texture)
    {
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels for the load call, so it is not unloaded
            // here: the memory belongs to the engine texture.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _textures[gpu.Id] = gpu;
        return gpu.Id;
    }

    public void Update(uint handle, Engine.Texture texture)
    {
        // Writes over the existing storage, so the size must equal the uploaded one; TextureCache
        // uploads afresh when it differs.
        fixed (byte* p = texture.Pixels)
            Raylib.UpdateTexture(_textures[handle], p);
    }

    public void Unload(uint handle)
    {
        if (_textures.Remove(handle, out var gpu))
            Raylib.UnloadTexture(gpu);
    }
}
