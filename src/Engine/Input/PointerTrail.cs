using System.Numerics;

namespace Engine;

/// <summary>
/// Where the pressed pointer has been lately: a short ring of (time, position) samples, enough to tell how far it
/// went over the last tenth of a second. Between samples the pointer is where the last one put it.
/// </summary>
internal sealed class PointerTrail
{
    private const int Size = 32;

    private readonly (double Time, Vector2 Position)[] _samples = new (double, Vector2)[Size];
    private int _count;
    private int _next;
    private double _start;

    /// <summary>A new gesture: the press.</summary>
    public void Start(double time, Vector2 position)
    {
        _count = 0;
        _next = 0;
        _start = time;
        Add(time, position);
    }

    public void Add(double time, Vector2 position)
    {
        _samples[_next] = (time, position);
        _next = (_next + 1) % Size;
        if (_count < Size)
            _count++;
    }

    /// <summary>
    /// The way from where the pointer was <paramref name="span"/> seconds ago (or at the press, if later) to
    /// <paramref name="position"/>, per second; zero when no time has passed since the press.
    /// </summary>
    public Vector2 Velocity(double now, Vector2 position, double span)
    {
        if (_count == 0)
            return Vector2.Zero;
        double from = Math.Max(now - span, _start);
        if (now - from <= 0)
            return Vector2.Zero;
        // The newest sample at or before the start of the span; the oldest kept if all are newer.
        var then = _samples[(_next - _count + Size) % Size].Position;
        for (int i = 1; i <= _count; i++)
        {
            var (time, p) = _samples[(_next - i + Size) % Size];
            if (time <= from)
            {
                then = p;
                break;
            }
        }
        return (position - then) / (float)(now - from);
    }
}
