using System.Numerics;

namespace Engine;

/// <summary>
/// What a pointer handler is told. The input stage reuses one instance for every call, so a handler reads
/// it during the call and keeps copies of the values, never the object.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer's position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer was pressed (for a release: the press that it ends).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>
    /// The farthest the pointer has been from <see cref="PressPosition"/> since the press, in pixels: a whole
    /// gesture's reach, so a drag that came back to its start is still told from a tap.
    /// </summary>
    public float Travel { get; internal set; }

    /// <summary>
    /// How fast the pointer has been moving, in pixels per second: its way over the last
    /// <see cref="InputSystem.VelocitySpan"/> seconds of real time (since the press, if that is more recent).
    /// A release tells how the gesture ended: a fast flick, or a drag held still before letting go.
    /// </summary>
    public Vector2 Velocity { get; internal set; }

    /// <summary>The topmost element under the pointer, or none.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object whose handlers receive this call (the hit element or an ancestor of it).</summary>
    public SceneObject? Target { get; internal set; }
}
