namespace Engine;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Anchored position of a UI element (the local position of a plain object).</summary>
    AnchoredX,
    AnchoredY,
    /// <summary>Local position relative to the parent (for a UI element, converted to its anchored position).</summary>
    LocalX,
    LocalY,
    /// <summary>Local rotation in degrees, clockwise on screen.</summary>
    Rotation,
    ScaleX,
    ScaleY,
    /// <summary>Both scale axes together.</summary>
    Scale,
    /// <summary>
    /// The object's group alpha (<see cref="AlphaGroup"/>): it multiplies the alpha of every graphic on the object
    /// and below it, so the whole subtree fades and each colour keeps the alpha it was authored with.
    /// </summary>
    Alpha,
}
