namespace Engine;

/// <summary>One thing wrong with a scene file, at a line of a file. Its text form is "file:line: message".</summary>
public readonly record struct SceneError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
