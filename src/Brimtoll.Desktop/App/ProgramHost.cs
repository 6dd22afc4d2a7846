using System.Reflection;
using Brimtoll.Desktop.Audio;
using Brimtoll.Desktop.Cli;
using Engine;

namespace Brimtoll.Desktop.App;

/// <summary>
/// What a program built on this one adds to it: the test host's own components, its test mode and its frame
/// benchmark. The shipped program runs without one, so none of that is in it.
/// </summary>
internal sealed class ProgramHost
{
    /// <summary>Components scene files may name besides the game's (the window tests' effects).</summary>
    public Assembly? Components { get; init; }

    /// <summary>The test mode (<c>--control</c>), run instead of the program's loop once the screen is loaded.</summary>
    public ITestMode? TestMode { get; init; }

    /// <summary>The frame benchmark (<c>--bench</c>), run instead of the game.</summary>
    public Func<Options, string, int>? Bench { get; init; }
}

/// <summary>A loop that runs the program's frames when told to, each of a fixed length of game time.</summary>
internal interface ITestMode
{
    /// <summary>Game time of one frame.</summary>
    double FrameSeconds { get; }

    /// <summary>Runs the session until it is told to stop; the program's exit code.</summary>
    int Run(DesktopSession session);
}

/// <summary>The open program a loop runs: its runtime, its frame and the parts a test asks about.</summary>
internal sealed record DesktopSession(Runtime Runtime, Frame Frame, RaylibAudio Audio, GameServer.BuiltInServer? Server, Authoring.HotReload? Hot);
