/*
 * Runs the basic promises of a store, such as overwriting, empty values and exact names, against
 * each store kind, then those that only a file can keep. The file tests open SqliteKeyValueStore
 * by path and compare what a second open finds, with and without the memory copy where that could
 * matter. A store locks its file while open, so a test must dispose one before it opens the same
 * path again.
 */
namespace Engine.Tests.Storage;

/// <summary>What every store promises, run against the memory store and the file store with and without its memory copy.</summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly StoreKinds _stores = new();

    public static TheoryData<string> Kinds => StoreKinds.All;

    private IKeyValueStore Make(string kind) => _stores.Make(kind);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_are_written_read_and_overwritten_and_empty_text_is_an_entry(string kind)
    {
        var store = Make(kind);
        Assert.False(store.Has("a"));
        // A missing name reads as empty text, so callers need Has to tell it from an entry whose
        // value is "".
        Assert.Equal("", store.Get("a"));

        store.Set("a", "one");
        store.Set("a", "two");
        store.Set("empty", "");
        store.Set("ünï", "çödé ✓");

        Assert.True(store.Has("a"));
        Assert.Equal("two", store.Get("a"));
        Assert.True(store.Has("empty"));
        Assert.Equal("", store.Get("empty"));
        Assert.Equal("çödé ✓", store.Get("ünï"));
        // Names are case-sensitive: "a" was written, "A" was not.
        Assert.False(store.Has("A"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void File_store_keeps_its_entries_across_a_restart(bool memoryCopy)
    {
        // Neither subfolder exists yet, so Open has to create the folders on the way to the file.
        string path = _stores.Folder.File("data/nested/store.db");
        using (var store = SqliteKeyValueStore.Open(path, memoryCopy))
        {
            store.Set("kept", "value");
            store.Set("kept", "newer");
            store.Set("empty", "");
        }

        using var reopened = SqliteKeyValueStore.Open(path, memoryCopy);
        Assert.Equal("newer", reopened.Get("kept"));
        Assert.True(reopened.Has("empty"));
        Assert.False(reopened.Has("never"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entries_read_after_opening_and_then_written_read_back_their_new_values(bool memoryCopy)
    {
        string path = _stores.Folder.File("store.db");
        using (var store = SqliteKeyValueStore.Open(path, memoryCopy))
            store.SetAll(Enumerable.Range(0, 50).Select(i => new KeyValuePair<string, string>("card" + i, "v" + i)).ToArray());

        using var reopened = SqliteKeyValueStore.Open(path, memoryCopy);
        // Read first (the memory copy learns them from the file), then written by each kind of write.
        Assert.Equal(("v7", "v8", false, ""), (reopened.Get("card7"), reopened.Get("card8"), reopened.Has("new"), reopened.Get("other")));
        reopened.Set("card7", "seven");
        // "new" was looked up above and found absent, so this write must also replace a remembered
        // absence, even though its value is empty.
        reopened.SetAll([new("card8", "eight"), new("new", "")]);
        reopened.Set("other", "x");

        // "card9" was neither read nor written since reopening, so "v9" shows that the other
        // writes left its row alone.
        Assert.Equal(("seven", "eight", true, "x", "v9"), (reopened.Get("card7"), reopened.Get("card8"), reopened.Has("new"), reopened.Get("other"), reopened.Get("card9")));
    }

    [Fact]
    public void A_write_is_in_the_files_when_the_call_returns()
    {
        string path = _stores.Folder.File("store.db");
        using var store = SqliteKeyValueStore.Open(path);
        store.Set("k", "v");

        // Copy the files as they are while the store stays open, as a crash right after the call would leave them.
        string copy = _stores.Folder.File("copy.db");
        File.Copy(path, copy);
        // In write-ahead mode a committed write can still be only in the "-wal" file. SQLite finds
        // that file by the database's name, so the copy needs the same suffix.
        if (File.Exists(path + "-wal"))
            File.Copy(path + "-wal", copy + "-wal");
        using var fromCopy = SqliteKeyValueStore.Open(copy);
        Assert.Equal("v", fromCopy.Get("k"));
    }

    [Fact]
    public void A_second_running_copy_is_refused_until_the_first_closes()
    {
        string path = _stores.Folder.File("store.db");
        // Held without using, because the test has to close it halfway to free the file.
        var first = SqliteKeyValueStore.Open(path);
        first.Set("k", "first");

        var e = Assert.Throws<StoreException>(() => SqliteKeyValueStore.Open(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("in use by another running copy", e.Message);
        // The refused open must leave the first store working.
        Assert.Equal("first", first.Get("k"));

        first.Dispose();
        using var second = SqliteKeyValueStore.Open(path);
        Assert.Equal("first", second.Get("k"));
    }

    public void Dispose() => _stores.Dispose();
}
