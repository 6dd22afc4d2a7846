namespace Engine;

/// <summary>A UI text field: shows its text in one font, size, colour and alignment.</summary>
public class TextField : TextGraphic
{
}
