using System.Text;

namespace Engine;

/// <summary>
/// Appends one line per message to a file: a message of several lines (an exception's text) becomes one, with its
/// lines joined by " | ", and the stack trace (with the source paths in it) is left out unless asked for. Each
/// line is written through at once, so a crash loses nothing. At <see cref="RotateBytes"/> the file is renamed
/// to "NAME.1" (replacing the old one) and a new file begins. A failed write (a full disk) loses that line,
/// says so once on the console, and never reaches the caller, not even at close.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateBytes = 1 << 20;

    private readonly string _path;
    private readonly bool _traces;
    private readonly Func<string, Stream> _open;
    private readonly TextWriter _warnings;
    private Stream? _file;
    private long _length;
    private bool _failing;

    /// <summary>Opens (or creates) the log file; a path that is a folder, a pipe or a device is an <see cref="IOException"/> saying so.</summary>
    public FileLogSink(string path, bool traces = false)
        : this(path, traces, OpenFile, Console.Error)
    {
    }

    internal FileLogSink(string path, bool traces, Func<string, Stream> open, TextWriter warnings)
    {
        _path = Path.GetFullPath(path);
        _traces = traces;
        _open = open;
        _warnings = warnings;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _file = open(_path);
        _length = _file.CanSeek ? _file.Length : 0;
    }

    public string FilePath => _path;

    public void Write(LogLevel level, string message)
    {
        var line = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "error" : "info ")} {OneLine(message, _traces)}\n");
        try
        {
            if (_length > 0 && _length + line.Length > RotateBytes)
                Rotate();
            if (_file is null)
                return;
            _file.Write(line);
            _file.Flush();
            _length += line.Length;
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }

    /// <summary>
    /// A message as one line: line breaks become " | ", other control characters are escaped; without
    /// <paramref name="traces"/> stack frames are left out.
    /// </summary>
    public static string OneLine(string message, bool traces)
    {
        if (message.AsSpan().IndexOfAny("\r\n\u0085\u2028\u2029") < 0)
            return ControlEscape.Text(message);
        var lines = message.Split(new[] { "\r\n", "\n", "\r", "\u0085", "\u2028", "\u2029" }, StringSplitOptions.None);
        var kept = new List<string>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || (!traces && i > 0 && IsTrace(lines[i], line)))
                continue;
            kept.Add(ControlEscape.Text(line));
        }
        return string.Join(" | ", kept);
    }

    // An exception's text lists its frames indented, as "   at Type.Method() in /path/File.cs:line 12".
    private static bool IsTrace(string raw, string trimmed) =>
        (raw.Length > trimmed.Length && trimmed.StartsWith("at ", StringComparison.Ordinal))
        || trimmed.StartsWith("--- End of ", StringComparison.Ordinal);

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(_path, _path + ".1", overwrite: true);
        }
        finally
        {
            // On a failed rename the lines go on into the same file.
            _file = _open(_path);
            _length = _file.CanSeek ? _file.Length : 0;
        }
    }

    private void Failed(Exception e)
    {
        if (_failing)
            return;
        _failing = true;
        try
        {
            _warnings.WriteLine($"warning: the log file {_path} cannot be written ({e.Message}); lines are missing from it.");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    private void Close()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }

    public void Dispose() => Close();

    private static Stream OpenFile(string path)
    {
        if (PathKinds.Of(path) is PathKind.Folder or PathKind.Other)
            throw new IOException($"The log file {path} {PathKinds.NotAFile(path)}.");
        // Unbuffered: every line reaches the file in its own write, and nothing is left over to fail at close.
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
