namespace Engine;

/// <summary>
/// Plays named clips on its object and the object's descendants. Clips are held in a stable order (the
/// order they were added); each has an <see cref="AnimationState"/>. Playing clips advance once per frame,
/// after the routines, by the scaled frame time times their speed.
/// <para>
/// <see cref="Play"/> keeps the clip's time and poses the object at that time at once, so a clip set to its
/// length at speed 0 and played rests in its final pose even if the object is deactivated right after.
/// Playing a clip stops the player's other clips (a stopped clip rewinds to time 0 and leaves the pose as it
/// is), so two clips never fight over one property.
/// </para>
/// </summary>
public class AnimationPlayer : Component
{
    private readonly List<AnimationState> _states = new();
    private int _authoredAdded;
    internal int SystemIndex = -1;

    /// <summary>Clips authored with the scene: held under their own names, before any clip added in code.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>Scene events to run when a clip reaches an event of the same name.</summary>
    public List<AnimationEventHandler> Events = new();

    /// <summary>Raised for every clip event reached, after the authored handlers of that name.</summary>
    public event Action<AnimationState, AnimationEvent>? EventReached;

    /// <summary>The held clips' states, in the player's order.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            TakeAuthored();
            return _states;
        }
    }

    public int ClipCount => States.Count;

    public AnimationState? GetState(string name)
    {
        TakeAuthored();
        var states = _states;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
                return states[i];
        }
        return null;
    }

    public AnimationState? this[string name] => GetState(name);

    public bool HasClip(string name) => GetState(name) is not null;

    /// <summary>The clip at a position of the player's order.</summary>
    public AnimationClip GetClip(int index) => States[index].Clip;

    /// <summary>
    /// Holds a clip under a name. A name already held gets the new clip in its place (and a fresh state, stopped
    /// at time 0); the player's order is kept.
    /// </summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        TakeAuthored();
        return Hold(clip, name);
    }

    private AnimationState Hold(AnimationClip clip, string name)
    {
        var state = new AnimationState(this, name, clip);
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                _states[i] = state;
                return state;
            }
        }
        _states.Add(state);
        return state;
    }

    public AnimationState AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    public bool RemoveClip(string name)
    {
        var state = GetState(name);
        return state is not null && _states.Remove(state);
    }

    /// <summary>Plays the named clip from its current time at its current speed; false when no clip has that name.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
            return false;
        foreach (var other in _states)
        {
            if (!ReferenceEquals(other, state) && other.IsPlaying)
                other.Halt();
        }
        state.Start();
        return true;
    }

    /// <summary>Stops the named clip and rewinds it to time 0, leaving the pose as it is.</summary>
    public void Stop(string name) => GetState(name)?.Halt();

    /// <summary>Stops every clip.</summary>
    public void Stop()
    {
        TakeAuthored();
        foreach (var state in _states)
            state.Halt();
    }

    public bool IsPlaying(string name) => GetState(name)?.IsPlaying ?? false;

    public bool IsAnyPlaying
    {
        get
        {
            // The list itself, not the read-only view: its enumerator is a struct, so input gates polling
            // this every frame allocate nothing.
            TakeAuthored();
            foreach (var state in _states)
            {
                if (state.IsPlaying)
                    return true;
            }
            return false;
        }
    }

    /// <summary>A clip played from its start every time the player becomes active (panels that fade in); empty for none.</summary>
    public string PlayOnActivate = "";

    protected override void OnActivate()
    {
        SceneObject.Runtime.Animation.Add(this);
        if (PlayOnActivate.Length > 0 && GetState(PlayOnActivate) is { } state)
        {
            state.Speed = 1f;
            state.Time = 0f;
            Play(PlayOnActivate);
        }
    }

    protected override void OnDeactivate() => SceneObject.Runtime.Animation.Remove(this);

    internal void Advance(float delta, bool cut = false)
    {
        var states = _states;
        for (int i = 0; i < states.Count; i++)
            states[i].Advance(delta, cut);
    }

    internal void RaiseEvent(AnimationState state, AnimationEvent e)
    {
        var handlers = Events;
        for (int i = 0; i < handlers.Count; i++)
        {
            if (handlers[i] is { } h && h.Name == e.Name)
                h.Calls?.Invoke();
        }
        var subscribers = EventReached;
        if (subscribers is null)
            return;
        // Each subscriber is content code: one that throws is reported and the others still hear the event.
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber(state, e);
            }
            catch (Exception ex)
            {
                Guard.Fault("animation", this, $"event {e.Name} of clip {state.Name}", ex, "mend the EventReached subscriber; the clip plays on");
            }
        }
    }

    private void TakeAuthored()
    {
        // The scene sets the list before activation; its clips join under their own names on first use.
        var clips = Clips;
        if (clips is null || _authoredAdded >= clips.Count)
            return;
        while (_authoredAdded < clips.Count)
        {
            var clip = clips[_authoredAdded++];
            if (clip is not null)
                Hold(clip, clip.Name);
        }
    }
}
