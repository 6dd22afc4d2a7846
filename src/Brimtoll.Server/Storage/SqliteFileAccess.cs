using Brimtoll.Server.Hosting;

namespace Brimtoll.Server.Storage;

/// <summary>
/// Checks before SQLite opens its file that the data folder exists (or can be made) and that the database and its
/// log take writes. SQLite would otherwise open a read-only file read-only without a word and fail on the first
/// write, and a folder it cannot make surfaces as an exception from deep inside the start.
/// </summary>
internal static class SqliteFileAccess
{
    /// <summary>Throws <see cref="StartRefusedException"/> naming the folder or file and what is wrong.</summary>
    public static void Check(string databasePath)
    {
        var folder = Path.GetDirectoryName(databasePath)!;
        if (File.Exists(folder))
            throw new StartRefusedException($"The data folder {folder} is a file, not a folder; set Brimtoll:DataFolder to a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartRefusedException($"The data folder {folder} cannot be created: {Reason(e, folder)}", e);
        }
        foreach (var file in (string[])[databasePath, databasePath + "-wal", databasePath + "-shm"])
        {
            if (File.Exists(file) && Problem(() => new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) is { } problem)
                throw new StartRefusedException($"The database file {file} is read-only ({Reason(problem, file)}); the server needs to write it", problem);
        }
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        if (Problem(() => new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) is { } unwritable)
            throw new StartRefusedException($"The data folder {folder} is not writable ({Reason(unwritable, folder)}); the database and its log are made there", unwritable);
    }

    private static Exception? Problem(Func<FileStream> open)
    {
        try
        {
            open().Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>What went wrong in a few words; a missing part of the path is usually a file in its way.</summary>
    private static string Reason(Exception e, string path)
    {
        for (var above = Path.GetDirectoryName(path); above is not null; above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
                return $"{above} is a file";
        }
        return e is UnauthorizedAccessException ? "permission denied" : e.Message;
    }
}
