namespace Engine;

/// <summary>
/// One stage of every frame, run at its place in <see cref="Runtime.Stages"/> (see <see cref="FramePipeline"/>): the
/// input and animation systems, the backend's drawing, and the stages a backend registers.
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
