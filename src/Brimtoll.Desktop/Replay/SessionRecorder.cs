using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Replay;

/// <summary>
/// <c>--record FILE</c>: writes each frame's length, canvas size and dispatched input as the session runs
/// (<see cref="SessionFile"/>). <see cref="Capture"/> copies the frame's input before the step drains it,
/// <see cref="EndFrame"/> writes the frame once its length is known; closing writes the end line.
/// </summary>
internal sealed class SessionRecorder : IDisposable
{
    private readonly TextWriter _out;
    private readonly List<InputEvent> _events = new(32);
    private int _unflushed;

    public SessionRecorder(TextWriter output, int seed, string scene)
    {
        _out = output;
        _out.WriteLine(SessionFile.Header);
        _out.WriteLine("seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _out.WriteLine("scene " + scene);
    }

    public static SessionRecorder Create(string path, int seed, string scene) =>
        new(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" }, seed, scene);

    /// <summary>The input the coming step will dispatch.</summary>
    public void Capture(InputQueue queue)
    {
        _events.Clear();
        _events.AddRange(queue.Pending);
    }

    public void EndFrame(double seconds, Vector2 screen)
    {
        _out.WriteLine(SessionFile.FrameLine(seconds, screen));
        foreach (var e in _events)
            _out.WriteLine(SessionFile.EventLine(e));
        _events.Clear();
        // A second of frames at a time reaches the disk, so a crash loses little.
        if (++_unflushed >= 60)
        {
            _out.Flush();
            _unflushed = 0;
        }
    }

    public void Dispose()
    {
        _out.WriteLine("end");
        _out.Dispose();
    }
}
