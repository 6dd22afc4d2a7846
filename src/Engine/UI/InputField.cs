namespace Engine;

/// <summary>A UI input field the player types into. (Focus, caret, placeholder and the character check come with the UI model.)</summary>
public class InputField : Component
{
    public string Text = "";
}
