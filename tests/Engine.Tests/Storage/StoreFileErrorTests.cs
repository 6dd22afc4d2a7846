/*
 * Feeds SqliteKeyValueStore.Open paths it must refuse, and checks both the message and that the
 * file was not altered. Make builds each bad file by kind, either by spoiling a store written
 * normally or by running raw SQL through a separate connection. Further tests cover paths that are
 * no regular file, the missing and zero-length files that do become stores, and two threads
 * opening one path at once. Connections made here turn pooling off, so that closing them releases
 * the file before Open is tried.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// A store file that cannot be trusted stops the start-up with a clear error naming the file, and is left byte for
/// byte as it was. Only a missing or empty (zero-length) file becomes a new store.
/// </summary>
public sealed class StoreFileErrorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Each kind is a key into Make, so a new row needs a case there; an unknown kind ends in an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Untrustworthy => new()
    {
        // how the file is made, a part of the error
        { "text", "corrupt" },
        { "damaged-page", "corrupt" },
        // Cut inside its last page, as a copy that stopped short leaves it.
        { "truncated-2727", "corrupt" },
        { "truncated-145", "corrupt" },
        { "truncated-one-page", "corrupt" },
        { "foreign-database", "not a key-value store" },
        { "null-name", "not a key-value store" },
        { "null-value", "not a key-value store" },
        { "no-primary-key", "not a key-value store" },
        { "view-only", "not a key-value store" },
        { "other-view", "not a key-value store" },
        { "extra-trigger", "not a key-value store" },
        { "empty-database", "not a key-value store" },
        { "read-only", "is read-only" },
        { "foreign-with-journal", "not a key-value store" },
    };

    [Theory]
    [MemberData(nameof(Untrustworthy))]
    public void An_untrustworthy_file_is_a_clear_error_and_stays_untouched(string kind, string expected)
    {
        string path = _folder.File("store.db");
        Make(kind, path);
        // Hashed before Open, so that any byte it changes while examining the file shows up
        // afterwards.
        byte[] before = SHA256.HashData(File.ReadAllBytes(path));
        // One kind brings its own journal, and for that one its presence afterwards proves
        // nothing.
        bool journal = File.Exists(path + "-wal");

        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(path));

        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(path)));
        Assert.True(journal || !File.Exists(path + "-wal"), "a write-ahead journal was started");
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("dangling-link", "is a link to nothing")]
    [InlineData("link-loop", "is a loop of links")]
    public void A_store_path_that_is_no_file_is_refused(string kind, string expected)
    {
        string path = _folder.File("store.db");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // A store that simply opened the pipe to read it would hang here instead of
                // failing.
                _folder.Fifo("store.db");
                break;
            case "dangling-link":
                File.CreateSymbolicLink(path, _folder.File("gone.db"));
                break;
            default:
                // store.db points to other.db and other.db points back, so following the links
                // never reaches a file.
                File.CreateSymbolicLink(path, _folder.File("other.db"));
                File.CreateSymbolicLink(_folder.File("other.db"), path);
                break;
        }

        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
        // The real reason must be given, not a general complaint about write access.
        Assert.DoesNotContain("read-only", e.Message);
        // Nothing was made at the end of the link.
        Assert.False(File.Exists(_folder.File("gone.db")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_zero_length_file_becomes_a_new_store(bool zeroLength)
    {
        string path = _folder.File("store.db");
        // Without this step the path does not exist at all; both starts must lead to a working
        // store.
        if (zeroLength)
            File.WriteAllBytes(path, Array.Empty<byte>());
        using (var store = SqliteKeyValueStore.Open(path))
            store.Set("k", "v");
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal("v", reopened.Get("k"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_copies_starting_at_the_same_moment_exactly_one_opens_the_store(bool existing)
    {
        string path = _folder.File("race.db");
        // A race shows only under some timings, so it is run many times.
        for (int round = 0; round < 50; round++)
        {
            // With existing set, the file left by the round before is opened again; only round 0
            // starts without one. Otherwise both threads race to create it in each round.
            if (!existing)
            {
                // The journal and shared-memory files go too, so that nothing of the previous
                // round is left; File.Delete accepts names that do not exist.
                foreach (var f in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
                    File.Delete(f);
            }
            // Holds each thread until both have arrived, so that the two calls to Open start as
            // close together as possible.
            using var start = new Barrier(2);
            // Each thread writes only its own slot, and the slots are read after both joins, so no
            // lock is needed.
            var outcomes = new (SqliteKeyValueStore? Store, StoreException? Error)[2];
            var copies = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                try
                {
                    // The winner stays open until both threads have ended, so the loser cannot get
                    // in by waiting; a short lock wait only keeps the rounds quick.
                    outcomes[i] = (SqliteKeyValueStore.Open(path, memoryCopy: true, lockWait: TimeSpan.FromMilliseconds(50)), null);
                }
                catch (StoreException e)
                {
                    outcomes[i] = (null, e);
                }
            })).ToList();
            copies.ForEach(t => t.Start());
            // The time limit turns a deadlock between the two opens into a failed test instead of
            // a hung run.
            copies.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(20)), "a copy never returned"));

            var winners = outcomes.Where(o => o.Store is not null).ToList();
            Assert.True(winners.Count == 1, $"round {round}: {winners.Count} copies opened the store ({string.Join("; ", outcomes.Select(o => o.Error?.Message))})");
            var loser = outcomes.Single(o => o.Store is null).Error!;
            Assert.Contains("in use by another running copy", loser.Message);
            var store = winners[0].Store!;
            // The winner must be usable after the contest, and is then closed so that the next
            // round finds the file free.
            store.Set("round", round.ToString());
            store.Dispose();
        }
    }

    /// <summary>
    /// Builds the file for one kind at the path and closes whatever it used to do so, since a store
    /// still open would make Open fail for being in use instead of for the file's state.
    /// </summary>
    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "These are not the bytes of a database, but they are long enough to look like a header of one.");
                break;
            case "damaged-page":
                using (var store = SqliteKeyValueStore.Open(path))
                {
                    // 400 values of 200 characters make more than 80,000 bytes, so the 8192 bytes
                    // overwritten at the middle lie well inside the file.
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
            case "truncated-2727" or "truncated-145" or "truncated-one-page":
                using (var store = SqliteKeyValueStore.Open(path))
                {
                    for (int i = 0; i < 300; i++)
                        store.Set($"name{i:D4}", new string((char)('a' + i % 26), 420));
                }
                // The kind's suffix is the number of bytes to cut: "truncated-145" gives 145. The
                // one-page kind cuts 4096 instead, so the file can still end on a page boundary.
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write))
                    f.SetLength(f.Length - (kind == "truncated-one-page" ? 4096 : int.Parse(kind["truncated-".Length..])));
                break;
            case "read-only":
                using (var store = SqliteKeyValueStore.Open(path))
                    store.Set("kept", "value");
                // Set only after the store has written and closed; Dispose clears it again.
                File.SetAttributes(path, FileAttributes.ReadOnly);
                break;
            case "foreign-with-journal":
                // Another program's database in write-ahead mode, copied while open: its last writes are only in the journal.
                string live = path + ".live";
                using (var c = new SqliteConnection($"Data Source={live};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // Automatic checkpoints are off, so the table and its row stay in the journal
                    // and are not moved into the main file.
                    cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE scores (player TEXT); INSERT INTO scores VALUES ('x')";
                    cmd.ExecuteNonQuery();
                    // Copied while the connection is open, because closing the last one would move
                    // the journal into the database and delete it.
                    File.Copy(live, path);
                    File.Copy(live + "-wal", path + "-wal");
                }
                break;
            default:
                // These kinds are valid SQLite databases with the wrong content. Several come
                // close, with an entries table or view of the right column names, so a check of
                // names alone would accept them.
                Sql(path, kind switch
                {
                    "foreign-database" => "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)",
                    // A rowid table's text primary key takes NULL.
                    "null-name" => "CREATE TABLE entries (name TEXT PRIMARY KEY, value TEXT); INSERT INTO entries VALUES (NULL, 'x')",
                    "null-value" => "CREATE TABLE entries (name TEXT PRIMARY KEY, value TEXT); INSERT INTO entries VALUES ('a', NULL)",
                    "no-primary-key" => "CREATE TABLE entries (name TEXT, value TEXT); INSERT INTO entries VALUES ('a', 'b'), ('a', 'c')",
                    "view-only" => "CREATE VIEW entries AS SELECT 'a' AS name, 'b' AS value",
                    "other-view" => "CREATE VIEW scores AS SELECT 1 AS points",
                    "extra-trigger" => "CREATE TABLE entries (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;"
                                       + " CREATE TRIGGER no_writes BEFORE INSERT ON entries BEGIN SELECT RAISE(ABORT, 'no'); END",
                    "empty-database" => "PRAGMA user_version = 7",
                    _ => throw new ArgumentException(kind),
                });
                break;
        }
    }

    /// <summary>
    /// Creates the database if the path is missing and runs all statements in the text as one
    /// command.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Windows refuses to delete a read-only file, so the attribute is cleared before the
        // folder is removed.
        foreach (var f in Directory.EnumerateFiles(_folder.Path))
            File.SetAttributes(f, FileAttributes.Normal);
        _folder.Dispose();
    }
}
