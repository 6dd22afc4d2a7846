namespace Engine;

/// <summary>
/// Something that takes key presses before the keyboard shortcuts while no text target has the focus: a group of
/// buttons navigated by keyboard. The input stage offers each key to the live targets, the one registered last
/// (the panel opened last) first; the first that uses it ends the key's way, else the shortcuts get it.
/// </summary>
public interface IKeyTarget
{
    bool IsActiveAndEnabled { get; }

    /// <summary>A key went down with these modifiers held; returns whether the target used it.</summary>
    bool HandleKey(Key key, KeyModifiers modifiers);
}
