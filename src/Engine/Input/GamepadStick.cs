namespace Engine;

/// <summary>
/// One analogue stick as four direction buttons: pushed past <see cref="DeadZone"/> the direction its larger axis
/// points goes down, held it repeats like a held key (after <see cref="RepeatDelay"/>, then every
/// <see cref="RepeatInterval"/>), and it goes up when the stick comes back inside <see cref="ReleaseZone"/> or turns to
/// another direction. The gap between the two zones keeps a stick resting near the edge from chattering.
/// </summary>
public sealed class GamepadStick
{
    public const float DeadZone = 0.5f;
    public const float ReleaseZone = 0.35f;
    public const double RepeatDelay = 0.45;
    public const double RepeatInterval = 0.18;

    private double _nextRepeat;

    /// <summary>The direction held now, or none.</summary>
    public GamepadButton Held { get; private set; }

    /// <summary>Queues what the stick did since the last sample. Axes from -1 to 1, x to the right, y down.</summary>
    /// <param name="now">Seconds on any steady clock; only differences count.</param>
    public void Update(float x, float y, double now, InputQueue queue)
    {
        var direction = Direction(x, y);
        if (direction != Held)
        {
            Release(queue);
            Held = direction;
            if (direction == GamepadButton.None)
                return;
            queue.GamepadDown(direction);
            _nextRepeat = now + RepeatDelay;
        }
        else if (direction != GamepadButton.None && now >= _nextRepeat)
        {
            queue.GamepadDown(direction);
            // After a long frame one repeat, not a burst of them: the next is an interval after this one.
            _nextRepeat += RepeatInterval;
            if (_nextRepeat <= now)
                _nextRepeat = now + RepeatInterval;
        }
    }

    /// <summary>Lets go of the held direction (the gamepad went away).</summary>
    public void Release(InputQueue queue)
    {
        if (Held != GamepadButton.None)
            queue.GamepadUp(Held);
        Held = GamepadButton.None;
    }

    private GamepadButton Direction(float x, float y)
    {
        // A broken driver's NaN is a stick at rest.
        if (!float.IsFinite(x) || !float.IsFinite(y))
            return GamepadButton.None;
        float threshold = Held == GamepadButton.None ? DeadZone : ReleaseZone;
        if (x * x + y * y < threshold * threshold)
            return GamepadButton.None;
        if (MathF.Abs(x) >= MathF.Abs(y))
            return x < 0 ? GamepadButton.StickLeft : GamepadButton.StickRight;
        return y < 0 ? GamepadButton.StickUp : GamepadButton.StickDown;
    }
}
