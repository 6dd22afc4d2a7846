namespace Engine;

/// <summary>
/// The stages of one frame, in the order they run: the one list every frame goes through. The runtime registers
/// its own (<see cref="Clocks"/> to <see cref="Draw"/>); a backend puts its stages (showing the last frame, the
/// platform's input, completions, hot reload, log drains) before or after those, by name, so whoever steps the
/// runtime (play, test mode, replay, a benchmark) runs the same frame through <see cref="Runtime.Step"/>.
/// </summary>
public sealed class FramePipeline
{
    public const string Clocks = "clocks";
    public const string Input = "input";
    public const string FirstFrames = "first frames";
    public const string Updates = "updates";
    public const string Routines = "routines";
    public const string Animation = "animation";
    public const string Draw = "draw";

    private readonly List<string> _names = new();
    // An array, so the frame walks it without a list's version checks; stages are only added between frames.
    private IFrameStage[] _stages = [];

    /// <summary>The stages' names in the order they run.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a stage at the end of the frame.</summary>
    public void Add(string name, IFrameStage stage) => InsertAt(_names.Count, name, stage);

    /// <summary>Adds a stage to run just before the stage named <paramref name="anchor"/>.</summary>
    public void InsertBefore(string anchor, string name, IFrameStage stage) => InsertAt(IndexOf(anchor), name, stage);

    /// <summary>Adds a stage to run just after the stage named <paramref name="anchor"/>.</summary>
    public void InsertAfter(string anchor, string name, IFrameStage stage) => InsertAt(IndexOf(anchor) + 1, name, stage);

    /// <summary>Takes the named stage out; false when there is none of that name.</summary>
    public bool Remove(string name)
    {
        int at = _names.IndexOf(name);
        if (at < 0)
            return false;
        _names.RemoveAt(at);
        var stages = _stages.ToList();
        stages.RemoveAt(at);
        _stages = stages.ToArray();
        return true;
    }

    internal void Run(Runtime runtime)
    {
        var stages = _stages;
        for (int i = 0; i < stages.Length; i++)
            stages[i].RunFrame(runtime);
    }

    private void InsertAt(int at, string name, IFrameStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (_names.Contains(name))
            throw new InvalidOperationException($"The frame already has a stage named \"{name}\".");
        _names.Insert(at, name);
        var stages = _stages.ToList();
        stages.Insert(at, stage);
        _stages = stages.ToArray();
    }

    private int IndexOf(string anchor)
    {
        int at = _names.IndexOf(anchor);
        return at >= 0 ? at : throw new InvalidOperationException($"The frame has no stage named \"{anchor}\".");
    }
}
