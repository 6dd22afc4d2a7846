namespace Engine;

/// <summary>
/// One thing wrong with a scene file, at a line (and, where known, a column, 1 first) of a file. Its text form is
/// "file:line: message"; <see cref="ForEditor"/> is the "file:line:col: error: message" that editors jump to.
/// The file and the message quote the scene's own text, so their control characters are kept escaped: one error
/// is always one line.
/// </summary>
public readonly record struct SceneError(string File, int Line, string Message, int Column = 0)
{
    public string File { get; init; } = ControlEscape.Text(File);

    public string Message { get; init; } = ControlEscape.Text(Message);

    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";

    /// <summary>The editor's form, with the file under <paramref name="folder"/> (the content folder) so it opens from the working folder.</summary>
    public string ForEditor(string folder = "") =>
        $"{(folder.Length == 0 ? File : System.IO.Path.Combine(folder, File))}:{Math.Max(1, Line)}:{Math.Max(1, Column)}: error: {Message}";
}
