namespace Engine;

/// <summary>
/// A component that draws on the overlay. The backend calls every live one (in scene order) once per drawn
/// frame, after the scene and before the post-process passes.
/// </summary>
public interface IOverlayHandler
{
    void OnOverlay(IOverlay overlay);
}
