namespace Engine;

/// <summary>
/// A system the runtime runs at a fixed point of every frame: early stages run after the clocks advance
/// (input dispatch), late stages after the routines resume (animation).
/// </summary>
public interface IFrameStage
{
    void RunFrame(Runtime runtime);
}
