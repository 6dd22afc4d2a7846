using Raylib_cs;

namespace Brimtoll.Desktop.PostProcess;

/// <summary>A render texture of the windowing layer as the engine's render image.</summary>
internal sealed class RaylibRenderImage : Engine.RenderImage
{
    public RaylibRenderImage(RenderTexture2D target) => Target = target;

    public RenderTexture2D Target { get; }

    public override int Width => Target.Texture.Width;

    public override int Height => Target.Texture.Height;

    public bool InUse { get; set; }
}
