using System.Numerics;

namespace Engine;

/// <summary>
/// A component the pointer can hit. The input stage asks these (UI graphics, invisible hit areas) which element
/// lies under the pointer; it knows nothing else of the UI.
/// </summary>
public interface IPointerTarget
{
    /// <summary>Whether this live element covers the screen point.</summary>
    bool IsHitBy(Vector2 screenPoint);
}
