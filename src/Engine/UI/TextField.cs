namespace Engine;

/// <summary>A UI text field: shows one text. (Font, size, colour, alignment and wrapping come with the UI model.)</summary>
public class TextField : Component
{
    public string Text = "";
}
