namespace Engine;

/// <summary>What a scene event call passes to its method: nothing, or one text, number, flag or scene reference.</summary>
public enum SceneEventArgumentKind
{
    None = 0,
    Text = 1,
    Number = 2,
    Bool = 3,
    Object = 4,
}
