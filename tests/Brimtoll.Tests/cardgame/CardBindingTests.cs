/*
 * Checks how the card name, rule and attribute bindings turn a PrefName and a type into text. For
 * the String type they first find a card id, through a pointer entry such as currentcard or, for
 * the attribute binding, through another Binding, and then read the entry made of id, underscore
 * and attribute. The constructor attaches a store to the world and fills it with cards and
 * pointers before Make builds any binding. PreferenceStore is static, so calling UsePreferences on
 * a second World changes what is read from then on.
 */
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>The three card bindings, reading stored cards through the pointer entries or another binding.</summary>
public sealed class CardBindingTests : IDisposable
{
    private readonly World _w = new();

    public CardBindingTests()
    {
        // Must come before the first SetString, so that the entries land in this world's store.
        _w.UsePreferences();
        // The last card has an empty id, so its entries are "_Name" and "_Rule"; they are what a
        // lookup finds when no id is known.
        foreach (var (id, name) in new[] { ("7", "Ace"), ("9", "Nine"), ("3", "Three"), ("", "Nameless") })
        {
            PreferenceStore.SetString(id + "_Name", name);
            PreferenceStore.SetString(id + "_Rule", name + " rule");
        }
        PreferenceStore.SetString("currentcard", "7");
        PreferenceStore.SetString("nextcard", "9");
        PreferenceStore.SetString("oldcard", "3");
    }

    public void Dispose() => _w.Dispose();

    private T Make<T>(string? prefName, PrefTypes type) where T : Binding, new()
    {
        var binding = _w.Object(typeof(T).Name).AddComponent<T>();
        // PrefName and myType are set through each concrete type, so every binding type needs a
        // case of its own; one without a case would come back with neither set.
        switch (binding)
        {
            case PlayerPrefCardNameBinding n: (n.PrefName, n.myType) = (prefName, type); break;
            case PlayerPrefCardRuleBinding r: (r.PrefName, r.myType) = (prefName, type); break;
            case PlayerPrefCardAttributeBinding a: (a.PrefName, a.myType) = (prefName, type); break;
        }
        return binding;
    }

    /// <summary>
    /// Only the exact names oldcard and nextcard select another pointer; anything else falls back
    /// to currentcard. "OldCard" differs in case and "7" is an id rather than a pointer, so both
    /// give card 7, the Ace.
    /// </summary>
    [Theory]
    [InlineData("oldcard", "Three")]
    [InlineData("nextcard", "Nine")]
    [InlineData("currentcard", "Ace")]
    [InlineData("", "Ace")]
    [InlineData(null, "Ace")]
    [InlineData("OldCard", "Ace")]
    [InlineData("7", "Ace")]
    public void Name_and_rule_follow_the_pointer_that_pref_name_selects(string? prefName, string name)
    {
        Assert.Equal(name, Make<PlayerPrefCardNameBinding>(prefName, PrefTypes.String).GetStringValue());
        Assert.Equal(name + " rule", Make<PlayerPrefCardRuleBinding>(prefName, PrefTypes.String).GetStringValue());
    }

    [Fact]
    public void An_unset_pointer_reads_the_entries_of_the_empty_id_and_every_call_reads_afresh()
    {
        var name = Make<PlayerPrefCardNameBinding>("", PrefTypes.String);
        Assert.Equal("Ace", name.GetStringValue());

        // The same binding object is asked again, so a cached first answer would show here.
        PreferenceStore.SetString("7_Name", "Ace of spades");
        Assert.Equal("Ace of spades", name.GetStringValue());

        // The new world's store has no currentcard, so the id is empty and the entry read is
        // "_Name". Had the first store still been in use, the answer would come from card 7.
        using var fresh = new World();
        fresh.UsePreferences();
        PreferenceStore.SetString("_Name", "Nameless");
        var alone = fresh.Object("n").AddComponent<PlayerPrefCardNameBinding>();
        alone.myType = PrefTypes.String;
        Assert.Equal("Nameless", alone.GetStringValue());
        Assert.Null(alone.myStringValue); // nothing kept
    }

    /// <summary>
    /// Bool, Float and Int read the entry that PrefName names, and a missing Int reads as 0. The
    /// remaining types return PrefName itself, with null as empty text: under Binding,
    /// "currentcard" stays "currentcard" and does not become "7".
    /// </summary>
    public static TheoryData<PrefTypes, string?, string> OtherTypes => new()
    {
        { PrefTypes.Bool, "flag", "True" },
        { PrefTypes.Float, "ratio", "0.5" },
        { PrefTypes.Int, "count", "12" },
        { PrefTypes.Int, "absent", "0" },
        { PrefTypes.Long, "count", "count" },
        { PrefTypes.Binding, "currentcard", "currentcard" },
        { PrefTypes.Time, null, "" },
        { PrefTypes.Parameter, "x", "x" },
    };

    [Theory]
    [MemberData(nameof(OtherTypes))]
    public void The_other_types_read_pref_name_as_that_type_or_give_it_back(PrefTypes type, string? prefName, string text)
    {
        // Fixes the decimal separator, as 0.5 would be written with a comma under some cultures.
        using var culture = new CultureScope("en-US");
        PreferenceStore.SetBool("flag", true);
        PreferenceStore.SetFloat("ratio", 0.5f);
        PreferenceStore.SetInt("count", 12);

        Assert.Equal(text, Make<PlayerPrefCardNameBinding>(prefName, type).GetStringValue());
        Assert.Equal(text, Make<PlayerPrefCardRuleBinding>(prefName, type).GetStringValue());
        var attribute = Make<PlayerPrefCardAttributeBinding>(prefName, type);
        attribute.Attribute = "Name";
        Assert.Equal(text, attribute.GetStringValue());
        // The attribute binding keeps its result in myStringValue for the String type, but not for
        // these.
        Assert.Null(attribute.myStringValue);
    }

    [Fact]
    public void A_stored_text_that_is_not_of_the_type_is_the_stores_read_error()
    {
        // Storing the text succeeds; the error comes only when GetStringValue reads it as a
        // number.
        PreferenceStore.SetString("count", "abc");

        Assert.Throws<PreferenceReadException>(() => Make<PlayerPrefCardNameBinding>("count", PrefTypes.Int).GetStringValue());
    }

    /// <summary>
    /// Card 17 starts without a Url. With the fallback on, a missing or empty entry gives the id
    /// "17"; with it off, the result is empty. A stored address wins in either case.
    /// </summary>
    [Theory]
    [InlineData("17", "Url", true, null, "17")]
    [InlineData("17", "Url", true, "", "17")]
    [InlineData("17", "Url", false, null, "")]
    [InlineData("17", "Url", true, "http://x/17.png", "http://x/17.png")]
    [InlineData("17", "Url", false, "http://x/17.png", "http://x/17.png")]
    [InlineData("", "Name", true, null, "Nameless")]
    public void With_a_binding_the_attribute_of_its_id_is_read_and_the_fallback_gives_the_id(string id, string attribute, bool fallback, string? stored, string result)
    {
        // A null row leaves the entry absent, which keeps that case apart from an entry stored as
        // empty text.
        if (stored is not null)
            PreferenceStore.SetString(id + "_" + attribute, stored);
        var source = _w.Object("id").AddComponent<Binding>();
        source.myStringValue = id;
        // PrefName points at card 7 on purpose: results for card 17 prove that PrefBinding takes
        // precedence over it.
        var binding = Make<PlayerPrefCardAttributeBinding>("currentcard", PrefTypes.String);
        (binding.PrefBinding, binding.Attribute, binding.prefBindingFallback) = (source, attribute, fallback);

        Assert.Equal(result, binding.GetStringValue());
        Assert.Equal(result, binding.myStringValue);
    }

    /// <summary>
    /// Here PrefName is the key of any entry, not a choice among three pointers. "7_Name" holds
    /// "Ace", so the binding looks for "Ace_Name" and finds nothing. Card 3 has no Url and gives
    /// empty text although the fallback is on.
    /// </summary>
    [Theory]
    [InlineData("currentcard", "Rule", "Ace rule")]
    [InlineData("nextcard", "Name", "Nine")]
    [InlineData("oldcard", "Url", "")]
    [InlineData("7_Name", "Name", "")]
    [InlineData(null, "Name", "Nameless")]
    public void Without_a_binding_the_entry_pref_name_holds_the_id(string? prefName, string attribute, string result)
    {
        var binding = Make<PlayerPrefCardAttributeBinding>(prefName, PrefTypes.String);
        binding.Attribute = attribute;
        binding.prefBindingFallback = true; // only with a binding

        Assert.Equal(result, binding.GetStringValue());
        Assert.Equal(result, binding.myStringValue);
    }

    [Fact]
    public void A_missing_attribute_joins_the_id_with_a_bare_underscore()
    {
        // Attribute is left unset, and joining a null adds nothing, so the key becomes "7_".
        PreferenceStore.SetString("7_", "bare");
        var binding = Make<PlayerPrefCardAttributeBinding>("currentcard", PrefTypes.String);

        Assert.Equal("bare", binding.GetStringValue());
    }

    [Fact]
    public void Over_long_texts_already_in_the_store_are_given_cut_to_the_card_limits_and_addresses_whole()
    {
        // Written straight to the store, past the storing actions that cut texts, so the bindings
        // have to apply the limits when they read. Names come out at 80 characters and rules at
        // 400, each including the ellipsis. The address is longer than both limits, which shows
        // that Url is exempt.
        string huge = new string('x', 1 << 20), address = "http://127.0.0.1/" + new string('a', 2000);
        PreferenceStore.SetString("7_Name", huge);
        PreferenceStore.SetString("7_Rule", huge);
        PreferenceStore.SetString("7_Url", address);
        string name = new string('x', 79) + "…", rule = new string('x', 399) + "…";

        Assert.Equal(name, Make<PlayerPrefCardNameBinding>("currentcard", PrefTypes.String).GetStringValue());
        Assert.Equal(rule, Make<PlayerPrefCardRuleBinding>("currentcard", PrefTypes.String).GetStringValue());
        foreach (var (attribute, given) in new[] { ("Name", name), ("Rule", rule), ("Url", address) })
        {
            var binding = Make<PlayerPrefCardAttributeBinding>("currentcard", PrefTypes.String);
            binding.Attribute = attribute;
            Assert.Equal(given, binding.GetStringValue());
            // The kept copy has to be the cut text too, not the full one from the store.
            Assert.Equal(given, binding.myStringValue);
        }
    }
}
