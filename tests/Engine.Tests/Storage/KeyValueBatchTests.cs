/*
 * Checks batch writes and removals both through the shared store interface and on the SQLite file
 * itself. The theories run once for each store kind, so the memory store and both forms of the
 * file store must give the same answers. The facts open a file store by path, close it and open it
 * again, because a reopened store shows what reached the file rather than what the writer
 * remembered. Failures are injected through the BatchFault hook. xUnit builds a new instance for
 * each test case, so no case sees another's folder.
 */
namespace Engine.Tests.Storage;

/// <summary>Writing many entries as one unit: all of them or none, and durable when the call returns.</summary>
public sealed class KeyValueBatchTests : IDisposable
{
    private readonly StoreKinds _stores = new();

    public static TheoryData<string> Kinds => StoreKinds.All;

    private IKeyValueStore Make(string kind) => _stores.Make(kind);

    private static KeyValuePair<string, string> E(string name, string value) => new(name, value);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_entry_is_written_and_a_name_given_twice_keeps_its_last_value(string kind)
    {
        var store = Make(kind);
        store.Set("kept", "old");
        store.Set("a", "before");

        // "a" stands first and last in the batch, so it must read "last" and not "one"; "kept" is
        // not in the batch and must stay "old".
        store.SetAll([E("a", "one"), E("b", ""), E("c", "çödé ✓"), E("a", "last")]);
        // An empty batch is accepted and changes nothing.
        store.SetAll([]);

        Assert.Equal(("last", "", "çödé ✓", "old"), (store.Get("a"), store.Get("b"), store.Get("c"), store.Get("kept")));
        // Get also answers "" for a missing name, so only Has proves that the empty value was
        // stored.
        Assert.True(store.Has("b"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bad_entry_anywhere_leaves_the_store_as_it_was(string kind)
    {
        var store = Make(kind);
        store.Set("a", "old");

        // The good entry comes before the bad one: a store that wrote entries as it went would
        // already have changed "a" when it met the null.
        Assert.Throws<ArgumentNullException>(() => store.SetAll([E("a", "new"), E("b", null!)]));
        Assert.Throws<ArgumentNullException>(() => store.SetAll([E("a", "new"), E(null!, "x")]));

        Assert.Equal("old", store.Get("a"));
        Assert.False(store.Has("b"));
    }

    [Fact]
    public void The_file_has_the_whole_batch_after_reopening()
    {
        string path = _stores.Folder.File("store.db");
        var entries = Enumerable.Range(0, 300).Select(i => E("card" + i, "value " + i)).ToArray();
        using (var store = SqliteKeyValueStore.Open(path))
            store.SetAll(entries);

        using var reopened = SqliteKeyValueStore.Open(path, memoryCopy: false);
        Assert.All(entries, e => Assert.Equal(e.Value, reopened.Get(e.Key)));
    }

    [Fact]
    public void A_failed_commit_rolls_back_and_leaves_the_memory_copy_alone()
    {
        string path = _stores.Folder.File("store.db");
        using (var store = SqliteKeyValueStore.Open(path))
            store.Set("a", "old");
        using var reopened = SqliteKeyValueStore.Open(path);
        // Both names read once, so the memory copy remembers them (one present, one absent) before the batch.
        Assert.Equal(("old", false), (reopened.Get("a"), reopened.Has("b")));
        // The third write fails inside the transaction, after two rows went in (as a full disk would).
        reopened.BatchFault = i =>
        {
            if (i == 2)
                throw new Microsoft.Data.Sqlite.SqliteException("disk full", 13);
        };

        // Entries 0 and 1 pass the hook and index 2 throws; the SQLite exception must reach the
        // caller as a StoreException.
        Assert.Throws<StoreException>(() => reopened.SetAll([E("a", "new"), E("b", "new"), E("bad", "x")]));

        // These two names are already in the memory copy, so the checks fail if the batch updates
        // the copy without a successful commit.
        Assert.Equal("old", reopened.Get("a"));
        Assert.False(reopened.Has("b"));
        reopened.BatchFault = null;
        // A plain write after the failure shows that the rolled back transaction does not block
        // the connection.
        reopened.Set("c", "works");
        Assert.Equal("works", reopened.Get("c"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_unsynced_batch_is_written_like_a_synced_one(string kind)
    {
        var store = Make(kind);
        store.Set("a", "old");

        store.SetAllUnsynced([E("a", "new"), E("b", "image text")]);

        Assert.Equal(("new", "image text"), (store.Get("a"), store.Get("b")));
    }

    [Fact]
    public void An_unsynced_batch_is_in_the_file_after_reopening_and_later_writes_sync_again()
    {
        string path = _stores.Folder.File("store.db");
        var entries = Enumerable.Range(0, 50).Select(i => E("image" + i, new string('x', 1000) + i)).ToArray();
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetAllUnsynced(entries);
            // 2 is SQLite's FULL level, so the unsynced batch must put the setting back once it is
            // done.
            Assert.Equal(2, store.Synchronous);
            // Throws at the first entry, to check that the setting is also restored when the batch
            // fails.
            store.BatchFault = i => throw new Microsoft.Data.Sqlite.SqliteException("disk full", 13);
            Assert.Throws<StoreException>(() => store.SetAllUnsynced([E("lost", "x")]));
            Assert.Equal(2, store.Synchronous);
        }

        using var reopened = SqliteKeyValueStore.Open(path, memoryCopy: false);
        Assert.All(entries, e => Assert.Equal(e.Value, reopened.Get(e.Key)));
        Assert.False(reopened.Has("lost"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Removed_names_are_gone_names_never_written_are_passed_over_and_the_rest_stay(string kind)
    {
        var store = Make(kind);
        store.SetAll([E("a", "1"), E("b", "2"), E("c", "3")]);
        Assert.Equal("2", store.Get("b")); // read once, so a memory copy holds it

        // The second "b" finds its entry already removed and must be passed over like a name never
        // written.
        store.RemoveAll(["b", "never written", "c", "b"]);
        store.RemoveAll([]);

        Assert.Equal((false, "", false), (store.Has("b"), store.Get("b"), store.Has("c")));
        Assert.Equal("1", store.Get("a"));
        Assert.Throws<ArgumentNullException>(() => store.RemoveAll(["a", null!]));
        // "a" came before the null in the refused list, so its survival shows that removal is also
        // all or nothing.
        Assert.Equal("1", store.Get("a"));
    }

    [Fact]
    public void Removed_names_are_gone_from_the_file_after_reopening()
    {
        string path = _stores.Folder.File("store.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetAll([E("kept", "1"), E("gone", "2")]);
            store.RemoveAll(["gone"]);
        }

        using var reopened = SqliteKeyValueStore.Open(path, memoryCopy: false);
        Assert.Equal((true, false, 1), (reopened.Has("kept"), reopened.Has("gone"), reopened.Count));
    }

    public void Dispose() => _stores.Dispose();
}
