namespace Engine;

/// <summary>
/// Something typed text and editing keys go to while it has the keyboard focus (an input field). It takes the
/// focus through <see cref="InputSystem.SetFocus"/>; while it has it, keys never reach the keyboard shortcuts.
/// </summary>
public interface ITextTarget
{
    SceneObject SceneObject { get; }

    bool IsActiveAndEnabled { get; }

    /// <summary>Characters typed, after keyboard layout and composition.</summary>
    void TypeText(string typed);

    /// <summary>An editing key; returns whether the target used it.</summary>
    bool HandleKey(Key key);

    /// <summary>The focus arrived (true) or left (false).</summary>
    void FocusChanged(bool focused);
}
