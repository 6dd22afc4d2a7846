using Engine;

namespace Brimtoll;

/// <summary>
/// A full-screen blur in the post-process stage: the frame through pass 0 of its material into a temporary image
/// of the same size, then through pass 1 into the destination (<see cref="BlurMaterial"/>: across, then down).
/// </summary>
public class PostprocessingBlur : Component, IPostProcessHandler
{
    private Material postprocessMaterial = BlurMaterial.Create();

    public void OnRenderImage(RenderImage source, RenderImage destination, IRenderImages images)
    {
        var temporary = images.GetTemporary(source.Width, source.Height);
        images.Blit(source, temporary, postprocessMaterial, 0);
        images.Blit(temporary, destination, postprocessMaterial, 1);
        images.ReleaseTemporary(temporary);
    }
}
