using Engine;

namespace Brimtoll.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public const string DefaultScene = "main";

    /// <summary>The command line as given (for messages that repeat it).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Validate every scene file and exit.</summary>
    public bool Check { get; init; }

    /// <summary>Scene name (a file under content/scenes, without ".yaml") or a content path.</summary>
    public string Scene { get; init; } = DefaultScene;

    /// <summary>The content folder; null: the package's own, else ./content, else one above the program (<see cref="App.ContentFolder"/>).</summary>
    public string? Content { get; init; }

    /// <summary>Write a screenshot to this file after <see cref="Frames"/> frames and exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before exiting (0: until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Print the texts shown (one line each) when exiting after <see cref="Frames"/>.</summary>
    public bool PrintTexts { get; init; }

    /// <summary>Read test commands from standard input (see ControlChannel) and answer them on standard output.</summary>
    public bool Control { get; init; }

    /// <summary>Window size in window pixels, instead of the settings'.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Run the frame-time benchmark: the screen through the program, then the same drawn by hand.</summary>
    public bool Bench { get; init; }

    public int BenchFrames { get; init; } = 1000;

    /// <summary>How <see cref="Check"/> writes its errors.</summary>
    public SceneCheckFormat CheckFormat { get; init; } = SceneCheckFormat.Text;

    /// <summary>Write the session's input and frame times to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recorded session back, then exit.</summary>
    public string? Replay { get; init; }

    /// <summary>Reload the open screen when its files are saved.</summary>
    public bool Watch { get; init; }
}
