namespace Engine;

/// <summary>One text field of a <see cref="WebForm"/>: its name and its (never empty) value.</summary>
public readonly record struct WebFormField(string Name, string Value);
