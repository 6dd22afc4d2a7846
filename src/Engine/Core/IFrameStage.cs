namespace Engine;

/// <summary>
/// A system the runtime runs at its fixed point of every frame (see <see cref="Runtime.Step"/>): the input and
/// animation stages, and the backend's drawing.
/// </summary>
public interface IFrameStage
{
    void RunFrame(Runtime runtime);
}

/// <summary>A stage that runs a method: how the runtime and a backend register work that is not a system of its own.</summary>
public sealed class CallStage(Action<Runtime> run) : IFrameStage
{
    public CallStage(Action run) : this(_ => run())
    {
    }

    public void RunFrame(Runtime runtime) => run(runtime);
}
