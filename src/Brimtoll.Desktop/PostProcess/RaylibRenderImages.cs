/*
 * Lends render textures to post-process handlers and copies one into another, optionally through a
 * shader. GetTemporary reuses a free pooled image of the same size or makes one, ReleaseTemporary
 * frees it for reuse within the frame, and EndFrame takes back whatever is still lent. Blit gets
 * its compiled pass and uniform locations from the ShaderCache. PostProcessStage draws its frame
 * image and its spare from the same pool, and calls EndFrame once the result is on the window.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Material = Engine.Material;

namespace Brimtoll.Desktop.PostProcess;

/// <summary>
/// Render images for post-process handlers: temporaries pooled by size (all given back at the end of a frame)
/// and blits through a material's pass, with <c>texelSize</c> and the material's float parameters set.
/// </summary>
internal sealed class RaylibRenderImages : IRenderImages, IDisposable
{
    private readonly List<RaylibRenderImage> _pool = new();
    private readonly ShaderCache _shaders = new();

    public RenderImage GetTemporary(int width, int height)
    {
        foreach (var image in _pool)
        {
            // A reused image still holds what was last drawn into it; Blit clears its destination,
            // but other drawing has to clear for itself.
            if (!image.InUse && image.Width == width && image.Height == height)
            {
                image.InUse = true;
                return image;
            }
        }
        var made = new RaylibRenderImage(Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height))) { InUse = true };
        Raylib.SetTextureFilter(made.Target.Texture, TextureFilter.Bilinear);
        _pool.Add(made);
        return made;
    }

    /// <summary>
    /// Only marks the image free. Its GPU memory stays in the pool, and the next request of that
    /// size may receive it, so the caller must stop using it.
    /// </summary>
    public void ReleaseTemporary(RenderImage image)
    {
        if (image is RaylibRenderImage r)
            r.InUse = false;
    }

    /// <summary>Gives every temporary back and frees those of sizes no longer asked for.</summary>
    public void EndFrame(int width, int height)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Only images
        // of the given size survive: if frames go from 540 × 960 to 600 × 960, the 540 ones are
        // unloaded here. Handlers must therefore not keep a temporary beyond the frame.
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            var image = _pool[i];
            image.InUse = false;
            if (image.Width != width || image.Height != height)
            {
                Raylib.UnloadRenderTexture(image.Target);
                _pool.RemoveAt(i);
            }
        }
    }

    public void Blit(RenderImage source, RenderImage destination, Material? material = null, int pass = 0)
    {
        if (source is not RaylibRenderImage src || destination is not RaylibRenderImage dst)
            throw new ArgumentException("Render images of another backend cannot be drawn here.");
        if (ReferenceEquals(src, dst))
            throw new ArgumentException("A blit cannot read and write the same render image.");
        // Null, for no material or for a pass that does not work, means a plain copy. The lookup
        // and the checks above come before texture mode begins, so a throw there leaves no mode
        // open.
        var shader = material is null ? null : _shaders.Get(material, pass);
        Raylib.BeginTextureMode(dst.Target);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            SetUniforms(s, material!, src);
        }
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        Raylib.DrawTexturePro(src.Target.Texture, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, dst.Width, dst.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (shader is not null)
            Raylib.EndShaderMode();
        // This returns drawing to the window, not to an outer render target, so a blit must not
        // run inside another texture mode; PostProcessStage ends its own before calling handlers.
        Raylib.EndTextureMode();
    }

    private void SetUniforms(Shader shader, Material material, RaylibRenderImage source)
    {
        // The size of one source pixel in texture coordinates: a source 500 wide and 1000 high
        // gives (0.002, 0.001). A location below zero means the shader has no such active uniform,
        // so the value is skipped, as with the floats below.
        int texel = _shaders.Location(shader, "texelSize");
        if (texel >= 0)
            Raylib.SetShaderValue(shader, texel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
        foreach (var (name, value) in material.Floats)
        {
            int location = _shaders.Location(shader, name);
            if (location >= 0)
                Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        // Unloads lent images too, so no handler may still be using one.
        foreach (var image in _pool)
            Raylib.UnloadRenderTexture(image.Target);
        _pool.Clear();
        _shaders.Dispose();
    }
}
