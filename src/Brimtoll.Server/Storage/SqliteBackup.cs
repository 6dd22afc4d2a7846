using Microsoft.Data.Sqlite;

namespace Brimtoll.Server.Storage;

/// <summary>
/// A consistent copy of the SQLite database while a server goes on serving it: VACUUM INTO reads the whole database
/// in one read transaction, which in WAL mode neither waits for the writer nor holds it up, so the copy is the
/// database as of one commit, with every write acknowledged before the copy began. It is written beside the target
/// and renamed into place, so an interrupted copy never stands under the target's name.
/// </summary>
public static class SqliteBackup
{
    /// <summary>Copies <paramref name="database"/> to <paramref name="target"/>; null, or what is wrong in one line.</summary>
    public static string? Copy(string database, string target)
    {
        target = Path.GetFullPath(target);
        if (!File.Exists(database))
            return $"There is no database at {database}; set Brimtoll:DataFolder to the server's data folder";
        if (File.Exists(target) || Directory.Exists(target))
            return $"{target} already exists; a backup is written only under a new name";
        var partial = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.partial-{Guid.NewGuid():N}");
        try
        {
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "VACUUM INTO @target";
                command.Parameters.AddWithValue("@target", partial);
                command.ExecuteNonQuery();
            }
            File.Move(partial, target);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            File.Delete(partial);
            return $"The backup to {target} failed: {(e is SqliteException sqlite ? Logging.SafeError.Codes(sqlite) : e.Message)}";
        }
    }
}
