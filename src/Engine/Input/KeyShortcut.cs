namespace Engine;

/// <summary>Runs its scene event when its key is pressed, unless an input field is being typed into.</summary>
public class KeyShortcut : Component
{
    public Key Key;
    public SceneEvent OnPress = new();

    protected override void OnActivate() => InputSystem.Of(SceneObject.Runtime).Register(this);

    protected override void OnDeactivate() => InputSystem.Of(SceneObject.Runtime).Unregister(this);

    internal void Press() => OnPress.Invoke();
}
