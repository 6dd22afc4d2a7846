/*
 * Guards the shape of components that scene files fill in by name. Reflection lists each type's
 * own fields and compares them with tables written out here, then a second table is checked
 * against the values of a newly made component. Changing a field's name, place or default
 * therefore fails a test, and the table should be changed only together with the scenes that rely
 * on it. The last tests fix a private table, two static properties and the numbers of an enum.
 */
using System.Reflection;
using Engine;

namespace Brimtoll.Tests.Services;

/// <summary>Scene files set these components' fields by name: names, order and defaults are part of the scene format.</summary>
public class ComponentLayoutTests
{
    public static TheoryData<Type, string, string> Layouts => new()
    {
        // type, public instance fields in order, private fields of the data model in order
        { typeof(AdvertisementManager), "android_id testmode", "" },
        { typeof(ShowAdAction), "worryAdsEnabled", "" },
        { typeof(AppReviewAction), "FailAction android_identifier", "" },
        { typeof(OpenUrlAction), "urlBinding", "url" },
        { typeof(QualitySetting), "antiAliasing shadowCascades shadowDistance targetFrameRate vSyncCount currentDPIIndex mainCamera frameRateTolerance frameRateRestoreAt changeShadows minimumShadowDistance currentShadowDistance dynamicResolution", "dpiFactors" },
        { typeof(FPSCounter), "startRect updateColor allowDrag frequency nbDecimal showText", "accum frames color sFPS style" },
        { typeof(ForceUpperCase), "your_input", "" },
        { typeof(PostprocessingBlur), "", "postprocessMaterial" },
        { typeof(NonDrawingGraphic), "", "" },
    };

    private static string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Fields_keep_their_names_and_order(Type type, string fields, string privateFields)
    {
        // DeclaredOnly leaves out inherited fields, so each row describes the type alone. The
        // whole list is compared: a public field that is added, removed or moved fails the row.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name);
        // Only the private fields named in the table are kept. Others, such as the backing fields
        // of properties, may come and go, but a listed one that is renamed or moved out of order
        // is noticed.
        var hidden = type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name).Where(Names(privateFields).Contains);
        Assert.Equal(Names(fields), declared);
        Assert.Equal(Names(privateFields), hidden);
    }

    public static TheoryData<Type, string, object?> Defaults => new()
    {
        { typeof(AdvertisementManager), "android_id", "" },
        { typeof(AdvertisementManager), "testmode", false },
        { typeof(ShowAdAction), "worryAdsEnabled", false },
        { typeof(AppReviewAction), "android_identifier", "" },
        { typeof(QualitySetting), "antiAliasing", 0 },
        { typeof(QualitySetting), "shadowCascades", 2 },
        { typeof(QualitySetting), "shadowDistance", 40 },
        { typeof(QualitySetting), "targetFrameRate", 30 },
        { typeof(QualitySetting), "vSyncCount", 0 },
        { typeof(QualitySetting), "currentDPIIndex", 6 },
        { typeof(QualitySetting), "frameRateTolerance", 15 },
        { typeof(QualitySetting), "frameRateRestoreAt", 25 },
        { typeof(QualitySetting), "minimumShadowDistance", 7 },
        { typeof(QualitySetting), "dynamicResolution", true },
        { typeof(FPSCounter), "updateColor", true },
        { typeof(FPSCounter), "allowDrag", true },
        { typeof(FPSCounter), "frequency", 0.5f },
        { typeof(FPSCounter), "nbDecimal", 1 },
        { typeof(FPSCounter), "showText", true },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_has_its_defaults(Type type, string field, object? expected)
    {
        // The component is made directly, with no scene and no frame run, so the value read is the
        // one its initialisers and constructor gave it. The check on TryRead separates a field
        // that cannot be read from one with a wrong value.
        Assert.True(FieldAccess.TryRead(Activator.CreateInstance(type)!, field, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void The_factor_table_and_the_shared_rate_are_as_authored()
    {
        var table = (float[])typeof(QualitySetting).GetField("dpiFactors", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(new QualitySetting())!;
        // Seven factors rising from one half to 1. The default of currentDPIIndex, 6, is the last
        // index of this table, where the factor is 1; adding or removing entries would break that
        // match.
        Assert.Equal([1f / 2, 3f / 5, 2f / 3, 23f / 30, 13f / 15, 14f / 15, 1f], table);
        // Both members are static properties, which the field tables above do not cover, so their
        // names and types are fixed here.
        Assert.Equal(typeof(float), typeof(FPSCounter).GetProperty("fps", BindingFlags.Public | BindingFlags.Static)!.PropertyType);
        Assert.Equal(typeof(AdvertisementManager), typeof(AdvertisementManager).GetProperty("myInstance", BindingFlags.Public | BindingFlags.Static)!.PropertyType);
    }

    [Fact]
    public void The_address_families_have_their_numbers()
    {
        // The casts pin the numeric values, so reordering the enum's members fails here even if
        // the names stay the same.
        Assert.Equal((0, 1), ((int)ADDRESSFAM.IPv4, (int)ADDRESSFAM.IPv6));
    }
}
