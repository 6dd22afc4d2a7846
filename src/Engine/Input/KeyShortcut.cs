namespace Engine;

/// <summary>Runs its scene event when its key is pressed, unless an input field is being typed into.</summary>
public class KeyShortcut : Component
{
    public Key Key;
    public SceneEvent OnPress = new();

    protected override void OnActivate() => SceneObject.Runtime.Input.Register(this);

    protected override void OnDeactivate() => SceneObject.Runtime.Input.Unregister(this);

    internal void Press() => OnPress.Invoke();
}
