namespace Engine;

/// <summary>
/// Keyframes over one property of one object, named by its path relative to the animated object ("" for
/// the object itself, "Face/Label" for a descendant). Before the first key the curve holds the first value,
/// after the last key the last value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i].Time >= keys[i - 1].Time))
                throw new ArgumentException($"The keys of a curve must be in time order; key {i} at {keys[i].Time} comes after {keys[i - 1].Time}.", nameof(keys));
        }
        Path = path ?? "";
        Property = property;
        _keys = (Keyframe[])keys.Clone();
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float EndTime => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time < b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                float f = span > 0f ? Easing.Apply(a.Ease, (time - a.Time) / span) : 1f;
                return a.Value + (b.Value - a.Value) * f;
            }
        }
        return keys[^1].Value;
    }
}
