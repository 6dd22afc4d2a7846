namespace Engine;

/// <summary>How the checker writes what it found: plain lines for people, or the form editors jump to.</summary>
public enum SceneCheckFormat
{
    Text,
    Editor,
}

/// <summary>What a check of the content's scenes found.</summary>
public sealed class SceneCheckReport
{
    public List<string> Checked { get; } = new();

    public List<SceneError> Errors { get; } = new();

    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Validates every scene file under a content folder as the game would load it, without running any
/// component hook. Files marked "partial: true" are only checked through the scenes that include them
/// (and for their YAML on their own). The desktop program's "--check" and the CI command both use this.
/// </summary>
public static class SceneChecker
{
    public static SceneCheckReport Check(ContentLibrary content, string folder = "scenes")
    {
        var loader = new SceneLoader(content);
        var report = new SceneCheckReport();
        var unreadable = new HashSet<SceneError>();
        // A part is checked through every screen that includes it; each of its errors is reported once.
        var reported = new HashSet<SceneError>();
        foreach (var path in content.Source.List(folder))
        {
            if (!path.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
                continue;
            report.Checked.Add(path);
            if (loader.Document(path, out var syntax) is null)
            {
                report.Errors.Add(syntax!.Value);
                reported.Add(syntax.Value);
                unreadable.Add(syntax.Value);
                continue;
            }
            if (loader.IsPartial(path))
                continue;
            foreach (var error in loader.Check(path))
            {
                if (reported.Add(error))
                    report.Errors.Add(error);
            }
        }
        // A part that cannot be read is reported once, on its own, not again by each screen that includes it.
        if (unreadable.Count > 0)
        {
            var places = unreadable.Select(u => (u.File, u.Line, u.Column)).ToHashSet();
            report.Errors.RemoveAll(e => !unreadable.Contains(e) && places.Contains((e.File, e.Line, e.Column)));
        }
        return report;
    }

    /// <summary>Checks and writes the outcome (errors to <paramref name="errors"/>); returns the process exit code.</summary>
    public static int Run(ContentLibrary content, TextWriter output, TextWriter errors, string folder = "scenes") =>
        Run(content, output, errors, SceneCheckFormat.Text, "", folder);

    /// <summary>
    /// Checks and writes the outcome in a format: <see cref="SceneCheckFormat.Text"/> writes "file:line: message" lines to
    /// <paramref name="errors"/> and the summary to <paramref name="output"/>; <see cref="SceneCheckFormat.Editor"/> writes
    /// "file:line:col: error: message" lines (files under <paramref name="contentFolder"/>) to <paramref name="output"/>,
    /// where an editor's build command reads them, and the summary to <paramref name="errors"/>.
    /// </summary>
    public static int Run(ContentLibrary content, TextWriter output, TextWriter errors, SceneCheckFormat format, string contentFolder, string folder = "scenes")
    {
        var report = Check(content, folder);
        if (format == SceneCheckFormat.Editor)
        {
            foreach (var e in report.Errors)
                output.WriteLine(e.ForEditor(contentFolder));
            (output, errors) = (errors, output);
        }
        else
        {
            foreach (var e in report.Errors)
                errors.WriteLine(e.ToString());
        }
        output.WriteLine(report.Ok
            ? $"Scene check: {report.Checked.Count} scene file(s), no errors."
            : $"Scene check: {report.Checked.Count} scene file(s), {report.Errors.Count} error(s).");
        return report.Ok ? 0 : 1;
    }
}
