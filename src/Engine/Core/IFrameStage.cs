namespace Engine;

/// <summary>
/// A system the runtime runs at its fixed point of every frame (see <see cref="Runtime.Step"/>): the input and
/// animation stages, and the backend's drawing.
/// </summary>
public interface IFrameStage
{
    void RunFrame(Runtime runtime);
}
