/*
 * Checks writing and deleting several preferences at once, and deciphering a long entry into a
 * byte buffer. The batch tests write through PreferenceStore and then look at the
 * MemoryKeyValueStore beneath it, where names and values lie enciphered. The byte tests use a
 * StoreCipher directly; TryDecipherBytes hands out a pooled buffer that the caller must give back,
 * after a failure as well.
 */
using System.Buffers;
using System.Text;
using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>Several texts written as one unit, and long entries deciphered without making a text of them.</summary>
public sealed class PreferenceBatchTests : IDisposable
{
    private readonly World _w = new();
    private readonly MemoryKeyValueStore _store;

    public PreferenceBatchTests() => _store = _w.UsePreferences();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Texts_written_together_are_stored_as_set_string_stores_them_and_a_repeated_key_keeps_its_last_value()
    {
        PreferenceStore.SetStrings([new("7_Name", "Ace"), new("7_Rule", ""), new("7_Name", "King")]);

        // A second cipher with the same key yields the same enciphered texts, so entries can be
        // compared without deciphering them.
        using var cipher = new StoreCipher(WorldPreferences.TestKey);
        Assert.Equal(
            new Dictionary<string, string> { [cipher.Encipher("7_Name")] = cipher.Encipher("King"), [cipher.Encipher("7_Rule")] = cipher.Encipher("") },
            _store.Entries.ToDictionary());
        Assert.Equal(("King", ""), (PreferenceStore.GetString("7_Name", "x"), PreferenceStore.GetString("7_Rule", "x")));
    }

    [Fact]
    public void A_batch_shows_nothing_until_it_is_committed_then_all_of_it_and_it_starts_over_empty()
    {
        var batch = PreferenceStore.Batch();
        batch.Add("7_Name", "Ace");
        batch.Add("7_Rule", "r");
        batch.Add("7_Name", "King");

        // Count is the number of additions, with the repeated key counted again. After the commit
        // the store holds 2 entries, one per distinct key.
        Assert.Equal((3, 0), (batch.Count, _store.Count));
        batch.Commit();
        Assert.Equal((0, 2), (batch.Count, _store.Count));
        Assert.Equal(("King", "r"), (PreferenceStore.GetString("7_Name"), PreferenceStore.GetString("7_Rule")));

        // Committing an empty batch is allowed and changes nothing, and the same batch can then be
        // filled again.
        batch.Commit();
        batch.Add("9_Name", "Nine");
        batch.CommitUnsynced();
        Assert.Equal(("Nine", 3), (PreferenceStore.GetString("9_Name"), _store.Count));
    }

    [Fact]
    public void Deleted_keys_are_gone_from_the_physical_store_and_the_others_stay()
    {
        PreferenceStore.SetStrings([new("old.png_Image", "text"), new("old.png_Version", "1"), new("7_Url", "old.png")]);

        // The last key was never written; deleting it is no error.
        PreferenceStore.DeleteKeys(["old.png_Image", "old.png_Version", "never.png_Image"]);

        using var cipher = new StoreCipher(WorldPreferences.TestKey);
        Assert.Equal([cipher.Encipher("7_Url")], _store.Entries.Select(e => e.Key));
        Assert.False(PreferenceStore.HasKey("old.png_Image"));
        Assert.Equal("", PreferenceStore.GetString("old.png_Version"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("sixteen chars!!!")]
    [InlineData("Äpfel & Birnen ✓")]
    [InlineData(null)]
    public void Bytes_deciphered_in_place_are_the_texts_utf8(string? text)
    {
        // The null row is replaced by a text of 700,000 characters, too long to write in an
        // attribute.
        text ??= new string('x', 700_000);
        using var cipher = new StoreCipher(WorldPreferences.TestKey);

        Assert.True(cipher.TryDecipherBytes(cipher.Encipher(text), out var buffer, out int length, out string problem), problem);

        // A pooled buffer may be longer than the content, so only the first length bytes count.
        // They are bytes, not characters: the row with umlaut and tick has 16 characters but 19
        // bytes.
        Assert.Equal(text, Encoding.UTF8.GetString(buffer, 0, length));
        ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>
    /// "AAAA" is valid Base64 but decodes to 3 bytes, and the empty text to none; zero blocks are
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("not Base64!", "not Base64")]
    [InlineData("AAAA", "not a whole number of cipher blocks")]
    [InlineData("", "not a whole number of cipher blocks")]
    public void Bytes_that_do_not_decipher_say_why(string stored, string problem)
    {
        using var cipher = new StoreCipher(WorldPreferences.TestKey);

        Assert.False(cipher.TryDecipherBytes(stored, out var buffer, out _, out string why));

        Assert.Contains(problem, why);
        ArrayPool<byte>.Shared.Return(buffer);
    }
}
