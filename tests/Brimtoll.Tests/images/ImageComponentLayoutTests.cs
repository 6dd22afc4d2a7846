/*
 * Uses reflection to hold the shape of the image components in place: public field names and their
 * order, starting values, the static myInstance properties and the methods the actions declare.
 * Two tables supply the expected layouts and defaults, one row for each type or field. Renaming,
 * adding or reordering a public field of a listed type therefore fails here until its row is
 * changed as well.
 */
using System.Reflection;
using Engine;

namespace Brimtoll.Tests.Images;

/// <summary>Scene files set the image components' public fields by name, so names, order and defaults are fixed.</summary>
public class ImageComponentLayoutTests
{
    /// <summary>
    /// Field names are separated by spaces, and an empty text means that the type declares no
    /// public field.
    /// </summary>
    public static TheoryData<Type, string> Layouts => new()
    {
        { typeof(ImageManager), "" },
        { typeof(ImageDictionary), "imageEntry Fallback" },
        { typeof(CacheImageAction), "VersionBinding UrlBinding" },
        { typeof(SetImageAction), "TargetImage SourceImage SourceUrlBinding SourceVersionBinding tempTexture" },
        { typeof(ImageCachedCondition), "UrlBinding" },
        { typeof(ForgetReplacedImagesAction), "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Public_fields_keep_their_names_and_order(Type type, string fields)
    {
        // DeclaredOnly leaves out what a base class brings, so a change there does not show up in
        // these rows.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name);

        // Without RemoveEmptyEntries an empty text would split into one empty name, and the types
        // with no fields would fail. The comparison goes place by place, so two swapped fields
        // fail too.
        Assert.Equal(fields.Split(' ', StringSplitOptions.RemoveEmptyEntries), declared);
    }

    [Theory]
    [InlineData(typeof(ImageManager))]
    [InlineData(typeof(ImageDictionary))]
    public void The_singletons_are_class_level_fields(Type type)
    {
        // A class-level wrapper over the instance published in the runtime whose frame runs.
        var field = type.GetProperty("myInstance", BindingFlags.Public | BindingFlags.Static);

        // A missing property makes the left-out type null through "?.", so the test fails as a
        // plain mismatch and not with a null reference.
        Assert.Equal(type, field?.PropertyType);
    }

    [Fact]
    public void The_sprite_table_keeps_its_dictionary_private()
    {
        // Found by its exact name, so renaming the field fails this test even if its type stays
        // the same.
        var field = typeof(ImageDictionary).GetField("spriteDict", BindingFlags.NonPublic | BindingFlags.Instance);

        Assert.Equal(typeof(Dictionary<string, Sprite>), field?.FieldType);
    }

    public static TheoryData<Type, string, object?> Defaults => new()
    {
        { typeof(ImageDictionary), "Fallback", null },
        { typeof(CacheImageAction), "VersionBinding", null },
        { typeof(CacheImageAction), "UrlBinding", null },
        { typeof(SetImageAction), "TargetImage", null },
        { typeof(SetImageAction), "SourceImage", null },
        { typeof(SetImageAction), "SourceUrlBinding", null },
        { typeof(SetImageAction), "SourceVersionBinding", null },
        { typeof(SetImageAction), "tempTexture", null },
        { typeof(ImageCachedCondition), "UrlBinding", null },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_has_its_defaults(Type type, string field, object? expected)
    {
        // TryRead has to succeed first; otherwise a misspelt field name could pass as a null
        // default.
        Assert.True(FieldAccess.TryRead(Activator.CreateInstance(type)!, field, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_new_sprite_table_has_an_empty_array() => Assert.Empty(new ImageDictionary().imageEntry);

    [Theory]
    [InlineData(typeof(CacheImageAction))]
    [InlineData(typeof(SetImageAction))]
    [InlineData(typeof(ForgetReplacedImagesAction))]
    public void The_actions_override_only_start_action(Type type)
    {
        // Sees public virtual methods declared by the type itself, so a second public override
        // fails the test, while a protected one would go unnoticed.
        var overridden = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(m => m.IsVirtual).Select(m => m.Name);

        Assert.Equal(["StartAction"], overridden);
    }
}
