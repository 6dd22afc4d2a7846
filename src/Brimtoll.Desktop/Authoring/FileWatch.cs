using System.Diagnostics;

namespace Brimtoll.Desktop.Authoring;

/// <summary>
/// Watches the content folder and the own decks' folder for saved files. The watcher's events arrive on pool
/// threads and only push the path onto a lock-free list and note the time; the main loop takes the list with
/// <see cref="TryTake"/> once no file has changed for <see cref="QuietSeconds"/> (an editor's save is often a
/// write, a rename and a touch), so the main thread never waits and no lock is taken.
/// </summary>
internal sealed class FileWatch : IDisposable
{
    /// <summary>Seconds without another change before a batch of changes is handed on.</summary>
    public const double QuietSeconds = 0.03;

    private sealed class Node(string path, Node? next)
    {
        public readonly string Path = path;
        public readonly Node? Next = next;
    }

    private readonly string _content;
    private readonly string? _decks;
    private readonly List<FileSystemWatcher> _watchers = new();
    private Node? _head;
    private long _lastChange;

    public FileWatch(string contentFolder, string? decksFolder)
    {
        _content = Path.GetFullPath(contentFolder);
        _decks = decksFolder is null ? null : Path.GetFullPath(decksFolder);
    }

    /// <summary>Starts watching (the folders must exist).</summary>
    public void Start()
    {
        Watch(_content, "*", subfolders: true);
        if (_decks is not null && Directory.Exists(_decks))
            Watch(_decks, "*.txt", subfolders: false);
    }

    private void Watch(string folder, string filter, bool subfolders)
    {
        var watcher = new FileSystemWatcher(folder, filter)
        {
            IncludeSubdirectories = subfolders,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        watcher.Changed += (_, e) => Changed(e.FullPath);
        watcher.Created += (_, e) => Changed(e.FullPath);
        watcher.Deleted += (_, e) => Changed(e.FullPath);
        watcher.Renamed += (_, e) => Changed(e.FullPath);
        watcher.EnableRaisingEvents = true;
        _watchers.Add(watcher);
    }

    /// <summary>A file changed (any thread).</summary>
    internal void Changed(string fullPath)
    {
        Node? head;
        do
        {
            head = Volatile.Read(ref _head);
        }
        while (Interlocked.CompareExchange(ref _head, new Node(fullPath, head), head) != head);
        Volatile.Write(ref _lastChange, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// Main thread: once the files have been quiet for <see cref="QuietSeconds"/> at <paramref name="now"/> (a
    /// <see cref="Stopwatch"/> timestamp), adds the changed files of interest, each once and oldest first, and
    /// returns true; false while nothing changed or changes are still coming.
    /// </summary>
    public bool TryTake(List<ChangedFile> into, long now)
    {
        if (Volatile.Read(ref _head) is null)
            return false;
        if ((now - Volatile.Read(ref _lastChange)) < QuietSeconds * Stopwatch.Frequency)
            return false;
        var taken = Interlocked.Exchange(ref _head, null);
        int first = into.Count;
        var paths = new List<string>();
        for (var n = taken; n is not null; n = n.Next)
            paths.Add(n.Path);
        paths.Reverse();
        foreach (var path in paths)
        {
            if (Map(path) is { } file && !into.Skip(first).Contains(file))
                into.Add(file);
        }
        return into.Count > first;
    }

    private ChangedFile? Map(string fullPath)
    {
        if (_decks is not null && string.Equals(Path.GetDirectoryName(fullPath), _decks, StringComparison.Ordinal))
            return fullPath.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? new ChangedFile(fullPath, true) : null;
        var relative = Path.GetRelativePath(_content, fullPath);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return null;
        var contentPath = relative.Replace(Path.DirectorySeparatorChar, '/');
        // Editors' scratch files (backups, swap files) are not content.
        var name = Path.GetFileName(contentPath);
        if (name.StartsWith('.') || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal))
            return null;
        return new ChangedFile(contentPath, false);
    }

    public void Dispose()
    {
        foreach (var w in _watchers)
            w.Dispose();
        _watchers.Clear();
    }
}
