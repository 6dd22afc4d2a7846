namespace Engine;

/// <summary>
/// The playback of one clip on one player: time in seconds, speed (negative runs backwards, 0 holds the pose
/// at the time while still counting as playing), length and the playing flag.
/// </summary>
public sealed class AnimationState
{
    private readonly AnimationPlayer _player;
    private CurveBinding[]? _bindings;
    private float _time;
    private bool _includeStart;

    internal AnimationState(AnimationPlayer player, string name, AnimationClip clip)
    {
        _player = player;
        Name = name;
        Clip = clip;
    }

    /// <summary>The name the player holds the clip under.</summary>
    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Playback time in seconds. Setting it on a playing clip poses the object at once (scrubbing at speed 0).</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            if (IsPlaying)
                Apply(value);
        }
    }

    /// <summary>Time as a fraction of the length.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? _time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Starts (or keeps) playing from the current time and poses the object at that time right away.</summary>
    internal void Start()
    {
        if (!IsPlaying)
            _includeStart = (Speed > 0 && _time <= 0f) || (Speed < 0 && _time >= Length);
        IsPlaying = true;
        Apply(_time);
    }

    /// <summary>Stops and rewinds to the start; the pose stays as it is.</summary>
    internal void Halt()
    {
        IsPlaying = false;
        _time = 0f;
    }

    /// <summary>
    /// One frame of playback. Running past the end (or the start, backwards) applies that end's pose, stops
    /// and rewinds the time to 0, so a later play at speed 1 starts over. With <paramref name="cut"/> (reduced
    /// motion) a moving clip runs to its end in this one frame.
    /// </summary>
    internal void Advance(float delta, bool cut = false)
    {
        if (!IsPlaying)
            return;
        float speed = Speed;
        float length = Length;
        float previous = _time;
        // Frozen time (a time scale of 0) holds even a cut.
        float next = cut && speed != 0f && delta > 0f ? (speed > 0f ? length : 0f) : previous + delta * speed;
        bool ended = false;
        if (speed > 0f && next >= length)
        {
            next = length;
            ended = true;
        }
        else if (speed < 0f && next <= 0f)
        {
            next = 0f;
            ended = true;
        }
        _time = next;
        Apply(next);
        if (Clip.Events.Count > 0 && speed != 0f)
            FireEvents(previous, next);
        _includeStart = false;
        if (ended && IsPlaying && _time == next)
            Halt();
    }

    private void FireEvents(float from, float to)
    {
        var events = Clip.Events;
        bool forward = to > from;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            bool reached = forward
                ? (t > from || (_includeStart && t == from)) && t <= to
                : (t < from || (_includeStart && t == from)) && t >= to;
            if (reached)
                _player.RaiseEvent(this, events[i]);
        }
    }

    /// <summary>Poses the animated objects at a time of the clip.</summary>
    internal void Apply(float time)
    {
        var curves = Clip.Curves;
        _bindings ??= new CurveBinding[curves.Count];
        var root = _player.SceneObject;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            ref var binding = ref _bindings[i];
            if (binding.Target.IsMissing())
                binding = CurveBinding.Bind(root, curve);
            if (binding.Target is null)
                continue;
            binding.Set(curve.Property, curve.Evaluate(time));
        }
    }

    public override string ToString() => $"{Name} {(IsPlaying ? "playing" : "stopped")} at {_time}/{Length} s, speed {Speed}";
}
