namespace Engine;

/// <summary>
/// The backend's render images, handed to post-process handlers. Temporary images live until released or, at
/// the latest, until the end of the frame.
/// </summary>
public interface IRenderImages
{
    RenderImage GetTemporary(int width, int height);

    void ReleaseTemporary(RenderImage image);

    /// <summary>Draws the source over the whole destination through one pass of the material (none: a plain copy).</summary>
    void Blit(RenderImage source, RenderImage destination, Material? material = null, int pass = 0);
}
