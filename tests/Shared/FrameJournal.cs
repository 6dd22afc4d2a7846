using System.Collections;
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

/// <summary>A scene whose every engine stage writes into one journal, and the drawing stage too.</summary>
public static class FrameJournal
{
    /// <summary>
    /// An object in <paramref name="runtime"/> whose shortcut for Space notes "input", whose first frame and update
    /// note themselves, with a routine that notes "routine" and a clip whose event notes "animation"; the runtime
    /// draws by noting "draw". Space is for the caller to press.
    /// </summary>
    public static void Arrange(Runtime runtime, List<string> journal)
    {
        var obj = new SceneObject(runtime, "Stages");
        var relay = obj.AddComponent<JournalComponent>();
        relay.Journal = journal;
        var shortcut = obj.AddComponent<KeyShortcut>();
        shortcut.Key = Key.Space;
        shortcut.OnPress.Add(relay, "Note", "input");
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("beat", 1f).AddEvent(0.001f, "hit"));
        player.EventReached += (_, _) => journal.Add("animation");
        player.Play("beat");
        relay.StartRoutine(NoteLater(journal));
        runtime.Draw = new JournalStage(journal, "draw");
    }

    private static IEnumerator NoteLater(List<string> journal)
    {
        yield return null;
        journal.Add("routine");
    }
}

/// <summary>A frame stage that writes its name into a journal each time it runs.</summary>
public sealed class JournalStage(List<string> journal, string name) : IFrameStage
{
    public List<string> Journal { get; } = journal;

    public void RunFrame(Runtime runtime) => Journal.Add(name);
}
