using Engine;

namespace TestSupport;

/// <summary>
/// Writes into a journal what the frame's stages do to it: its first frame, its first update and the notes scene
/// events send it (<see cref="Note"/>), for the tests that pin the order of a frame.
/// </summary>
public sealed class JournalComponent : Component
{
    public List<string> Journal = new();
    private bool _updated;

    public void Note(string what) => Journal.Add(what);

    protected override void OnStart() => Journal.Add("first frame");

    protected override void OnUpdate()
    {
        if (!_updated)
            Journal.Add("update");
        _updated = true;
    }
}

/// <summary>A frame stage that writes its name into a journal each time it runs.</summary>
public sealed class JournalStage(List<string> journal, string name) : IFrameStage
{
    public List<string> Journal { get; } = journal;

    public void RunFrame(Runtime runtime) => Journal.Add(name);
}
