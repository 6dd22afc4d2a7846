/*
 * Checks by reflection that the deck storage actions and card bindings keep the shape that scene
 * files rely on. Three theories compare the public fields each type declares, the values a newly
 * made component holds, and the public virtual methods each type declares itself. Renaming or
 * moving a field, or overriding another public method, fails here until the tables are changed to
 * match.
 */
using System.Reflection;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>Scene files set the deck storage components' public fields by name, so names, order and defaults are fixed.</summary>
public class CardStorageLayoutTests
{
    /// <summary>
    /// Names are separated by spaces, in declaration order. An empty string means that the type
    /// declares no public field, since dropping empty entries turns it into an empty list.
    /// </summary>
    public static TheoryData<Type, string> Layouts => new()
    {
        { typeof(StoreDeckParametersToPlayerPrefsAction), "" },
        { typeof(StoreParametersToPlayerPrefsAction), "" },
        { typeof(PlayerPrefCardAttributeBinding), "PrefName PrefBinding Attribute myType prefBindingFallback" },
        { typeof(PlayerPrefCardNameBinding), "PrefName myType" },
        { typeof(PlayerPrefCardRuleBinding), "PrefName myType" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Public_fields_keep_their_names_and_order(Type type, string fields)
    {
        // DeclaredOnly leaves inherited fields out, so a field added to a base class does not show
        // up here.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name);

        Assert.Equal(fields.Split(' ', StringSplitOptions.RemoveEmptyEntries), declared);
    }

    /// <summary>
    /// myType starts as Bool, so a scene that wants text has to set String, as the card screen
    /// does.
    /// </summary>
    public static TheoryData<Type, string, object?> Defaults => new()
    {
        { typeof(PlayerPrefCardAttributeBinding), "PrefName", null },
        { typeof(PlayerPrefCardAttributeBinding), "PrefBinding", null },
        { typeof(PlayerPrefCardAttributeBinding), "Attribute", null },
        { typeof(PlayerPrefCardAttributeBinding), "myType", PrefTypes.Bool },
        { typeof(PlayerPrefCardAttributeBinding), "prefBindingFallback", false },
        { typeof(PlayerPrefCardNameBinding), "PrefName", null },
        { typeof(PlayerPrefCardNameBinding), "myType", PrefTypes.Bool },
        { typeof(PlayerPrefCardRuleBinding), "PrefName", null },
        { typeof(PlayerPrefCardRuleBinding), "myType", PrefTypes.Bool },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_has_its_defaults(Type type, string field, object? expected)
    {
        Assert.True(FieldAccess.TryRead(Activator.CreateInstance(type)!, field, out var value));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData(typeof(StoreDeckParametersToPlayerPrefsAction), "StartAction")]
    [InlineData(typeof(StoreParametersToPlayerPrefsAction), "StartAction")]
    [InlineData(typeof(PlayerPrefCardAttributeBinding), "GetStringValue")]
    [InlineData(typeof(PlayerPrefCardNameBinding), "GetStringValue")]
    [InlineData(typeof(PlayerPrefCardRuleBinding), "GetStringValue")]
    public void Each_overrides_only_its_one_operation(Type type, string operation)
    {
        // IsVirtual also holds for a newly declared virtual method or an interface implementation,
        // so a public one of these would fail the test too.
        var overridden = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(m => m.IsVirtual).Select(m => m.Name);

        Assert.Equal([operation], overridden);
    }
}
