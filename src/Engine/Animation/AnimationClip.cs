namespace Engine;

/// <summary>
/// A keyframed animation: curves over properties of the animated object and its descendants, optional
/// events, a length in seconds and its own name, under which players usually hold it. Clips are shared:
/// playback state lives in each player's <see cref="AnimationState"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;
    private float _lastKey;

    public AnimationClip(string name, float? length = null)
    {
        if (length is < 0 || (length is float l && float.IsNaN(l)))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip cannot be shorter than 0 seconds.");
        Name = name ?? "";
        _length = length;
    }

    public string Name { get; }

    /// <summary>The given length, or else the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            return _length ?? _lastKey;
        }
    }

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The content path the clip was loaded from, if any.</summary>
    public string? ContentPath { get; init; }

    public AnimationClip AddCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(curve);
        _lastKey = MathF.Max(_lastKey, curve.EndTime);
        return this;
    }

    public AnimationClip AddCurve(string path, AnimatedProperty property, params Keyframe[] keys) =>
        AddCurve(new AnimationCurve(path, property, keys));

    public AnimationClip AddEvent(float time, string name)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time)
            i--;
        _events.Insert(i, new AnimationEvent(time, name));
        _lastKey = MathF.Max(_lastKey, time);
        return this;
    }

    public override string ToString() => $"{Name} (AnimationClip)";
}
