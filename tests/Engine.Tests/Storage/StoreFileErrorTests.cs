/*
 * Checks that opening a bad store file throws a StoreException that names the path and the kind of
 * problem, without changing the file. Make builds each bad file: plain text, a real store with
 * overwritten pages, or a valid SQLite database with another schema. The test then compares the
 * bytes from before and after the failed open.
 */
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>A store file that cannot be trusted stops the start-up with a clear error and is left byte for byte as it was.</summary>
public sealed class StoreFileErrorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The messages separate a file that is damaged from a sound database that belongs to something
    /// else.
    /// </summary>
    [Theory]
    [InlineData("text", "corrupt")]
    [InlineData("damaged-page", "corrupt")]
    [InlineData("foreign-database", "not a key-value store")]
    public void An_untrustworthy_file_is_a_clear_error_and_stays_untouched(string kind, string expected)
    {
        string path = _folder.File("store.db");
        Make(kind, path);
        // Taken after Make has closed the file, so a difference later can only come from the
        // attempt to open it.
        byte[] before = File.ReadAllBytes(path);

        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(path));

        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    private void Make(string kind, string path)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "These are not the bytes of a database, but they are long enough to look like a header of one.");
                break;
            case "damaged-page":
                // The store is closed before the damage is done, so that no open connection can
                // write sound pages over it.
                using (var store = SqliteKeyValueStore.Open(path))
                {
                    // 400 values of 200 characters make at least 80,000 bytes, so the middle lies
                    // well past the header page and 8,192 bytes from there stay inside the file.
                    for (int i = 0; i < 400; i++)
                        store.Set($"name{i:D4}", new string('x', 200));
                }
                // Scribble over the middle of the file: pages of the table, past the header page.
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    f.Position = f.Length / 2;
                    f.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                }
                break;
            default:
                // Without pooling, disposing the connection really closes the file; a pooled
                // connection would keep it open while the test reads and reopens it.
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    public void Dispose() => _folder.Dispose();
}
