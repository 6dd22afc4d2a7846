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

    /// <summary>
    /// Whether a press on this element keeps the pointer until the release: meanwhile the element counts as under
    /// the pointer wherever it goes (out of the element, out of the window), so the pointer never exits it during
    /// a drag and the release over it is a click.
    /// </summary>
    bool CapturesPointer => false;
}
