using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Replay;

/// <summary><c>--replay FILE</c>: hands out the recorded frames in order: their input into the queue, their length and canvas size.</summary>
internal sealed class SessionPlayer
{
    private readonly Session _session;
    private int _next;

    public SessionPlayer(Session session) => _session = session;

    public Session Session => _session;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Ended => _next >= _session.Frames.Count;

    /// <summary>Queues the next frame's input and gives its length and canvas size; false once the recording has ended.</summary>
    public bool Next(InputQueue queue, out double seconds, out Vector2 screen)
    {
        if (Ended)
        {
            seconds = 0;
            screen = default;
            return false;
        }
        var frame = _session.Frames[_next++];
        foreach (var e in frame.Events)
            queue.Enqueue(e);
        seconds = frame.Seconds;
        screen = frame.Screen;
        return true;
    }
}
