using Brimtoll.Desktop.App;
using Engine;

namespace Brimtoll.Desktop.Tests.App;

/// <summary>
/// The whole desktop frame is one step of the runtime: the program's stages registered where the program puts
/// them, around the engine's, each journaled as it runs. Input the platform stage queues reaches its handler in
/// the same frame.
/// </summary>
public class FrameOrderTests
{
    [Fact]
    public void One_step_runs_the_programs_stages_and_the_engines_in_the_desktop_order()
    {
        using var runtime = new Runtime(seed: 1);
        var journal = new List<string>();
        var desktop = new JournalFrame(runtime, journal);
        DesktopStages.Register(runtime.Stages, desktop);
        FrameJournal.Arrange(runtime, journal);

        runtime.Step(1.0 / 64);

        Assert.Equal(
            ["present", "layout", "hot reload", "platform completions", "quality", "platform input",
             "input", "first frame", "update", "routine", "animation", "draw", "frame end", "log drain"],
            journal);

        DesktopStages.Unregister(runtime.Stages);
        Assert.Equal(
            [FramePipeline.Clocks, FramePipeline.Input, FramePipeline.FirstFrames, FramePipeline.Updates,
             FramePipeline.Routines, FramePipeline.Animation, FramePipeline.Draw],
            runtime.Stages.Names);
    }

    private sealed class JournalFrame(Runtime runtime, List<string> journal) : IDesktopFrame
    {
        public void Present() => journal.Add("present");

        public void Layout() => journal.Add("layout");

        public void HotReload() => journal.Add("hot reload");

        public void Completions() => journal.Add("platform completions");

        public void Quality() => journal.Add("quality");

        public void PlatformInput()
        {
            journal.Add("platform input");
            runtime.Input.Queue.Tap(Key.Space);
        }

        public void FrameEnd() => journal.Add("frame end");

        public void LogDrain() => journal.Add("log drain");
    }
}
