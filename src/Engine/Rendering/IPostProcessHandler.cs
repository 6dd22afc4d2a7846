namespace Engine;

/// <summary>
/// A component that changes the finished frame. Each live one (in scene order) gets the frame so far as the
/// source and must fill the destination, through <see cref="IRenderImages.Blit"/>; the next one reads what it wrote.
/// </summary>
public interface IPostProcessHandler
{
    void OnRenderImage(RenderImage source, RenderImage destination, IRenderImages images);
}
