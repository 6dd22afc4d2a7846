/*
 * Checks how preferences are turned into stored text and back, from the cipher alone up to the
 * typed reads of the static PreferenceStore. The constructor registers a service over a memory
 * store and keeps that store, so a test can inspect the physical entries or plant damaged ones
 * beneath the service. Names and values are both enciphered, and a value is kept as plain text
 * form without its type, which is why one entry can be read as several types. Reads of missing
 * entries give defaults, while unreadable ones throw an exception naming the entry.
 */
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly World _w = new();
    /// <summary>
    /// Float text follows the current culture, so expected values such as "12.7" hold only while
    /// this one is set.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");
    /// <summary>
    /// The level below PreferenceStore: names and values here are in enciphered form, so a test
    /// that plants an entry must encipher its name first.
    /// </summary>
    private readonly MemoryKeyValueStore _store;

    public PreferenceStoreTests() => _store = _w.UsePreferences();

    // Made once with: printf %s "$TEXT" | openssl enc -aes-256-ecb -nosalt -K "$(printf %s "$TestKey" | xxd -p -c 64)" | base64 -w0
    // (openssl pads with PKCS#7 by default), for the key WorldPreferences.TestKey.
    [Theory]
    [InlineData("currentcard", "VeslQiKUJ8b/18EBBFsG6w==")]
    [InlineData("", "zKGJcn0+JLNUCgiokKlCUw==")]
    [InlineData("True", "1IBQ91Yc8d2q4o/v273CjQ==")]
    [InlineData("17_Name", "0YpiVnk25wftZt3c7tmZRQ==")]
    [InlineData("sixteen chars!!!", "FArA3IeFXQbvAiU9L0mDYcyhiXJ9PiSzVAoIqJCpQlM=")]
    [InlineData("Äpfel & Birnen ✓", "iKoQLQJFVsBXqvOHCFK89lTdHqdyrBwEkTySAgckaeU=")]
    public void The_stored_form_matches_an_independent_computation(string text, string stored)
    {
        // A text of exactly 16 bytes, such as "sixteen chars!!!", gets a whole extra block of
        // padding: 32 bytes, or 44 Base64 characters. The other short rows fit in one block of 24
        // characters.
        using var cipher = new StoreCipher(WorldPreferences.TestKey);
        Assert.Equal(stored, cipher.Encipher(text));
        Assert.True(cipher.TryDecipher(stored, out string back, out _));
        Assert.Equal(text, back);
    }

    [Fact]
    public void Name_and_value_are_both_stored_enciphered_and_one_name_gives_one_entry()
    {
        PreferenceStore.SetBool("currentcard", true);
        PreferenceStore.SetString("currentcard", "True");
        // Single shows that the second write replaced the first: a name enciphers to the same text
        // each time, so both writes reach one entry even though their types differ.
        var entry = Assert.Single(_store.Entries);
        Assert.Equal(("VeslQiKUJ8b/18EBBFsG6w==", "1IBQ91Yc8d2q4o/v273CjQ=="), (entry.Key, entry.Value));
    }

    [Theory]
    [InlineData("bool", true, "True")]
    [InlineData("bool", false, "False")]
    [InlineData("int", int.MinValue, "-2147483648")]
    [InlineData("float", 12.7f, "12.7")]
    [InlineData("float", 1.234568E+07f, "1.234568E+07")]
    [InlineData("float", float.PositiveInfinity, "Infinity")]
    [InlineData("float", float.NaN, "NaN")]
    [InlineData("long", long.MaxValue, "9223372036854775807")]
    [InlineData("string", "any text ✓", "any text ✓")]
    public void Every_type_round_trips_and_is_stored_as_its_text_form(string type, object value, string text)
    {
        switch (type)
        {
            case "bool": PreferenceStore.SetBool("k", (bool)value); Assert.Equal(value, PreferenceStore.GetBool("k")); break;
            case "int": PreferenceStore.SetInt("k", (int)value); Assert.Equal(value, PreferenceStore.GetInt("k")); break;
            // The NaN row passes because Assert.Equal goes by Equals, under which NaN equals
            // itself, unlike with ==.
            case "float": PreferenceStore.SetFloat("k", (float)value); Assert.Equal(value, PreferenceStore.GetFloat("k")); break;
            case "long": PreferenceStore.SetLong("k", (long)value); Assert.Equal(value, PreferenceStore.GetLong("k")); break;
            default: PreferenceStore.SetString("k", (string)value); break;
        }
        // Reading the same entry as text shows the form that the typed write left behind; for the
        // string rows this is the only check.
        Assert.Equal(text, PreferenceStore.GetString("k", "fallback"));
    }

    [Fact]
    public void An_int_entry_reads_as_text_float_and_long()
    {
        PreferenceStore.SetInt("n", 5);
        // No type is stored with the entry, only the text "5", so each getter parses that text on
        // its own terms.
        Assert.Equal("5", PreferenceStore.GetString("n", "x"));
        Assert.Equal(5f, PreferenceStore.GetFloat("n"));
        Assert.Equal(5L, PreferenceStore.GetLong("n"));
    }

    [Fact]
    public void Stored_empty_text_is_an_entry_and_a_missing_one_reads_as_its_default()
    {
        PreferenceStore.SetString("empty", "");
        Assert.True(PreferenceStore.HasKey("empty"));
        Assert.Equal("", PreferenceStore.GetString("empty", "fallback"));
        // Even empty text enciphers to a full block of padding, so its physical value is not
        // empty. That is what keeps it apart from an entry without a value.
        Assert.Equal("zKGJcn0+JLNUCgiokKlCUw==", _store.Entries.Single().Value);

        Assert.False(PreferenceStore.HasKey("never"));
        Assert.Equal("fallback", PreferenceStore.GetString("never", "fallback"));
        Assert.Equal((false, 0, 0f, 0L), (PreferenceStore.GetBool("never"), PreferenceStore.GetInt("never"), PreferenceStore.GetFloat("never"), PreferenceStore.GetLong("never")));
    }

    [Fact]
    public void An_empty_physical_value_from_a_foreign_writer_reads_as_missing()
    {
        using var cipher = new StoreCipher(WorldPreferences.TestKey);
        // Written straight to the memory store, with the name enciphered and the value left bare.
        // HasKey goes by the name alone and says true, while the reads fall back to their
        // defaults. Empty text stored through SetString differs: read as an int, it throws.
        _store.Set(cipher.Encipher("foreign"), "");
        Assert.True(PreferenceStore.HasKey("foreign"));
        Assert.Equal("fallback", PreferenceStore.GetString("foreign", "fallback"));
        Assert.Equal(0, PreferenceStore.GetInt("foreign"));
    }

    [Theory]
    [InlineData("abc", "int", "its text is not a 32-bit integer")]
    [InlineData("12.5", "int", "its text is not a 32-bit integer")]
    [InlineData("99999999999", "int", "its text is not a 32-bit integer")]
    [InlineData("abc", "long", "its text is not a 64-bit integer")]
    [InlineData("abc", "float", "its text is not a float")]
    [InlineData("1", "bool", "its text is not a bool (True or False)")]
    [InlineData("", "int", "its text is not a 32-bit integer")]
    public void A_text_that_does_not_parse_as_the_type_asked_for_is_an_error_of_that_read(string text, string type, string problem)
    {
        // Stored through SetString, so deciphering succeeds and only the parsing can fail.
        // 99999999999, for instance, is made of digits but exceeds the 32-bit maximum of
        // 2147483647.
        PreferenceStore.SetString("count", text);
        // The cast in the last arm gives the switch a common type, since bool and the number types
        // have none; the discard only forces the read.
        var e = Assert.Throws<PreferenceReadException>(() => _ = type switch
        {
            "int" => PreferenceStore.GetInt("count"),
            "long" => PreferenceStore.GetLong("count"),
            "float" => PreferenceStore.GetFloat("count"),
            _ => (object)PreferenceStore.GetBool("count"),
        });
        // The exception carries the plain name the caller used, not its enciphered form.
        Assert.Equal("count", e.Entry);
        Assert.Equal($"The preference entry \"count\" cannot be read: {problem}.", e.Message);
    }

    [Theory]
    [InlineData("not base64!", "is not Base64")]
    [InlineData("AAAA", "is not a whole number of cipher blocks")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "has bad padding")]
    [InlineData("written-under-another-key", "has bad padding")]
    public void A_stored_value_that_does_not_decipher_is_an_error_naming_the_entry(string stored, string problem)
    {
        using var cipher = new StoreCipher(WorldPreferences.TestKey);
        // This row is a marker rather than a stored value: it is swapped for a text enciphered
        // under a different key, which is well-formed Base64 of whole blocks and is only caught at
        // the padding.
        if (stored == "written-under-another-key")
        {
            using var other = new StoreCipher("another key of 32 characters ok!");
            stored = other.Encipher("hello");
        }
        // The name is enciphered under the right key, so the entry is found and only its value is
        // bad. The rows fail at successive stages: "AAAA" is valid Base64 but gives 3 bytes, while
        // the longer row gives 16, a whole block, and gets as far as the padding.
        _store.Set(cipher.Encipher("userId"), stored);

        var e = Assert.Throws<PreferenceReadException>(() => PreferenceStore.GetString("userId", "x"));
        Assert.Contains("\"userId\"", e.Message);
        Assert.Contains(problem, e.Message);
        // Typed reads decipher first, so they fail in the same way before any parsing.
        Assert.Throws<PreferenceReadException>(() => PreferenceStore.GetInt("userId"));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_do_not_decipher()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.ASCII.GetBytes(WorldPreferences.TestKey);
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it. Key, block size and
        // padding are all right here, so only the step from bytes to text can fail.
        string stored = Convert.ToBase64String(aes.EncryptEcb(new byte[] { 0xC3, 0x28 }, System.Security.Cryptography.PaddingMode.PKCS7));
        using var cipher = new StoreCipher(WorldPreferences.TestKey);
        _store.Set(cipher.Encipher("bad"), stored);
        var e = Assert.Throws<PreferenceReadException>(() => PreferenceStore.GetString("bad", ""));
        Assert.Contains("does not decipher to UTF-8 text", e.Message);
    }

    [Fact]
    public void Floats_are_written_with_the_current_cultures_separator()
    {
        // The write and both reads stay inside the scope, because the separator in the stored text
        // comes from the culture current at the time of the write.
        using (new CultureScope("de-DE"))
        {
            PreferenceStore.SetFloat("f", 1.5f);
            Assert.Equal("1,5", PreferenceStore.GetString("f", ""));
            Assert.Equal(1.5f, PreferenceStore.GetFloat("f"));
        }
    }

    [Fact]
    public void Long_values_take_many_blocks_and_round_trip()
    {
        // Each repeat is 19 bytes, 16 ASCII characters and a three-byte check mark, so 500 of them
        // make 9500 bytes or 594 padded blocks. As 19 is no multiple of 16, some block borders
        // fall inside a check mark.
        string big = string.Concat(Enumerable.Repeat("0123456789abcdef✓", 500));
        PreferenceStore.SetString("image", big);
        Assert.Equal(big, PreferenceStore.GetString("image", ""));
    }

    [Fact]
    public void Without_a_preference_service_the_store_says_so()
    {
        // The constructor has registered a service; once it is removed, the next call throws, so
        // the store does not go on using the earlier one.
        _w.Runtime.Services.Remove<PreferenceService>();
        var e = Assert.Throws<InvalidOperationException>(() => PreferenceStore.HasKey("x"));
        Assert.Contains(nameof(PreferenceService), e.Message);
    }

    public void Dispose()
    {
        _culture.Dispose();
        _w.Dispose();
    }
}
