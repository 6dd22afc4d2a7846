namespace Engine.Tests.Storage;

/// <summary>The file store's memory copy: bounded, without large values, and never changing what a read answers.</summary>
public sealed class StoreMemoryCopyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private static string Picture(int i) => new string((char)('A' + i % 26), 300_000);

    public static TheoryData<string> Loads => new() { "missing names", "pictures", "small entries", "mixed" };

    /// <summary>Reads far beyond the copy's budget: what the copy keeps stays within it, and every read answers as the file does.</summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void However_much_is_read_the_copy_stays_within_its_budget_and_reads_answer_as_without_it(string load)
    {
        string path = _folder.File("store.db");
        var entries = new List<KeyValuePair<string, string>>();
        if (load is "pictures" or "mixed")
            entries.AddRange(Enumerable.Range(0, 40).Select(i => new KeyValuePair<string, string>($"card{i}_Image", Picture(i))));
        if (load is "small entries" or "mixed")
            entries.AddRange(Enumerable.Range(0, 120_000).Select(i => new KeyValuePair<string, string>($"entry {i}", $"value of entry {i}")));
        using (var writer = SqliteKeyValueStore.Open(path, memoryCopy: false))
            writer.SetAll(entries);
        var names = entries.Select(e => e.Key).ToList();
        if (load is "missing names" or "mixed")
            names.AddRange(Enumerable.Range(0, 150_000).Select(i => $"never written {i}"));
        var expected = entries.ToDictionary(e => e.Key, e => e.Value);

        using var store = SqliteKeyValueStore.Open(path);
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var name in names)
            {
                bool held = expected.TryGetValue(name, out var value);
                Assert.Equal(held, store.Has(name));
                Assert.Equal(value ?? "", store.Get(name));
            }
            // Half the budget in each generation, the last entry added to the old one's half above it at most.
            Assert.InRange(store.MemoryCopyChars, 0, SqliteKeyValueStore.MemoryCopyBudget + SqliteKeyValueStore.LargestKeptEntry);
        }
    }

    [Fact]
    public void A_small_entry_read_again_comes_from_memory_and_a_large_one_from_the_file()
    {
        using var store = SqliteKeyValueStore.Open(_folder.File("store.db"));
        store.SetAll([new("name", "small"), new("card_Image", Picture(1))]);
        int reads = store.FileReads;

        Assert.Equal(("small", "small"), (store.Get("name"), store.Get("name")));
        Assert.Equal(reads, store.FileReads); // written, so kept
        Assert.Equal((false, false, ""), (store.Has("gone"), store.Has("gone"), store.Get("gone")));
        Assert.Equal(reads + 1, store.FileReads); // a missing name is looked up once

        reads = store.FileReads;
        Assert.Equal(Picture(1), store.Get("card_Image"));
        Assert.Equal(Picture(1), store.Get("card_Image"));
        Assert.Equal(reads + 2, store.FileReads);
        Assert.InRange(store.MemoryCopyChars, 0, SqliteKeyValueStore.LargestKeptEntry * 4);
    }

    public void Dispose() => _folder.Dispose();
}
