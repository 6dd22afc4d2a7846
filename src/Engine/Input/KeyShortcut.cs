namespace Engine;

/// <summary>
/// Runs its scene event when its key is pressed with exactly its <see cref="Modifiers"/> held (none by default),
/// unless an input field is being typed into or a key target (a keyboard-navigated panel) used the key.
/// </summary>
public class KeyShortcut : Component
{
    public Key Key;

    /// <summary>The modifier keys that must be held, and no others: Control with Z for Ctrl+Z.</summary>
    public KeyModifiers Modifiers;

    public SceneEvent OnPress = new();

    protected override void OnActivate() => SceneObject.Runtime.Input.Register(this);

    protected override void OnDeactivate() => SceneObject.Runtime.Input.Unregister(this);

    internal void Press() => OnPress.Invoke();
}
