namespace Engine;

/// <summary>An image on the GPU that the frame is rendered into; backends subclass it. Sizes in pixels.</summary>
public abstract class RenderImage
{
    public abstract int Width { get; }

    public abstract int Height { get; }
}
