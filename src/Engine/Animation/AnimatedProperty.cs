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
    /// <summary>Colour alpha of every graphic on the object.</summary>
    Alpha,
}
