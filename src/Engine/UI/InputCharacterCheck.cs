namespace Engine;

/// <summary>
/// Asked for each character typed into an input field: the text so far, the position the character goes
/// to and the character. Returns the character to insert (the same, or a replacement) or '\0' to reject it.
/// </summary>
public delegate char InputCharacterCheck(string text, int index, char added);
