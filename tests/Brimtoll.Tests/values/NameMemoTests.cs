using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>The memory of enciphered preference names: it forgets gradually when full and is sized from the store.</summary>
public sealed class NameMemoTests
{
    private const string Key = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void A_full_memo_forgets_the_name_it_learnt_first_one_per_new_name()
    {
        var memo = new NameMemo(3);
        foreach (var name in new[] { "a", "b", "c", "d", "b", "e" })
            memo.Add(name, name.ToUpperInvariant());

        // "a" went for "d"; "b" was already known, so learning it again did not make it young; "e" took its place.
        Assert.Equal(3, memo.Count);
        Assert.Equal([false, false, true, true, true], new[] { "a", "b", "c", "d", "e" }.Select(n => memo.TryGet(n, out _)));
        Assert.True(memo.TryGet("e", out var physical));
        Assert.Equal("E", physical);
    }

    [Fact]
    public void Reading_more_names_than_the_memo_holds_keeps_it_full_of_the_latest()
    {
        using var cipher = new StoreCipher(Key);
        int names = StoreCipher.NameMemoLimit + 904;
        for (int i = 0; i < names; i++)
            cipher.EncipherName("name" + i);

        Assert.Equal((StoreCipher.NameMemoLimit, StoreCipher.NameMemoLimit), cipher.NameMemory);
        // The remembered form is the enciphered one, for the newest name as for one learnt long before it.
        Assert.Equal(cipher.Encipher("name" + (names - 1)), cipher.EncipherName("name" + (names - 1)));
    }

    [Fact]
    public void A_store_of_many_entries_has_every_name_remembered_once_read()
    {
        var store = new MemoryKeyValueStore();
        using (var writer = new StoreCipher(Key))
            store.SetAll(Enumerable.Range(0, 10_000).Select(i => new KeyValuePair<string, string>(writer.EncipherName("card" + i), writer.Encipher("v" + i))).ToArray());

        using var preferences = new PreferenceService(store, new StoreCipher(Key));
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 10_000; i++)
                Assert.Equal("v" + i, preferences.GetString("card" + i));
        }

        Assert.Equal((10_000, 10_000 + StoreCipher.NameMemoLimit), preferences.Cipher.NameMemory);
    }
}
