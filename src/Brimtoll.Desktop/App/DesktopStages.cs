using Engine;

namespace Brimtoll.Desktop.App;

/// <summary>The program's own parts of a frame, each run as a stage of the runtime's one list (see <see cref="DesktopStages"/>).</summary>
internal interface IDesktopFrame
{
    /// <summary>Shows the frame drawn last (waiting for the frame rate) and takes the window's events.</summary>
    void Present();

    /// <summary>Follows the window's size.</summary>
    void Layout();

    /// <summary>Takes saved files into the open screen (<c>--watch</c>).</summary>
    void HotReload();

    /// <summary>The platform services' completions, back on the main thread.</summary>
    void Completions();

    /// <summary>Quality changed by the last frame holds from this one on.</summary>
    void Quality();

    /// <summary>The window's input (or a recording's) into the engine's queue.</summary>
    void PlatformInput();

    /// <summary>The frame is counted (and recorded); the first one starts what waits for it.</summary>
    void FrameEnd();

    /// <summary>The built-in server's log lines into the program's log.</summary>
    void LogDrain();
}

/// <summary>
/// Where the program's stages go in the runtime's frame: showing the last frame and everything the platform hands
/// in come before the clocks, so the engine's stages see this frame's window, input and completions; counting,
/// recording and the log drain come after the drawing.
/// </summary>
internal static class DesktopStages
{
    public const string Present = "present";
    public const string Layout = "layout";
    public const string HotReload = "hot reload";
    public const string Completions = "platform completions";
    public const string Quality = "quality";
    public const string PlatformInput = "platform input";
    public const string FrameEnd = "frame end";
    public const string LogDrain = "log drain";

    public static void Register(FramePipeline stages, IDesktopFrame frame)
    {
        Before(stages, Present, frame.Present);
        Before(stages, Layout, frame.Layout);
        Before(stages, HotReload, frame.HotReload);
        Before(stages, Completions, frame.Completions);
        Before(stages, Quality, frame.Quality);
        Before(stages, PlatformInput, frame.PlatformInput);
        stages.Add(FrameEnd, new CallStage(frame.FrameEnd));
        stages.Add(LogDrain, new CallStage(frame.LogDrain));
    }

    /// <summary>Takes the program's stages out again (a frame disposed before its runtime).</summary>
    public static void Unregister(FramePipeline stages)
    {
        foreach (var name in new[] { Present, Layout, HotReload, Completions, Quality, PlatformInput, FrameEnd, LogDrain })
            stages.Remove(name);
    }

    private static void Before(FramePipeline stages, string name, Action run) =>
        stages.InsertBefore(FramePipeline.Clocks, name, new CallStage(run));
}
