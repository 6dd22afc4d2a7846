/*
 * Covers a set of small helpers that share little beyond the test world: forced capitals in an
 * input field, the deep child search, the on-screen test, copying of components, an invisible
 * graphic that still takes the pointer, the two-pass blur and the range types. Each test builds
 * its own objects in a fresh world and calls the helper directly. The nested Tuned classes serve
 * as subjects for the copy tests, and RecordingImages writes down the blur's image calls so that
 * their order can be compared.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.Quality;

public sealed class UtilityTests : IDisposable
{
    private readonly World _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Letters_typed_into_a_field_arrive_as_capitals_and_digits_and_punctuation_pass()
    {
        // The object starts inactive so that your_input is set before the component wakes; one
        // frame then runs before the field gets focus and text.
        var field = _w.Object("Field", active: false).AddComponent<InputField>();
        var upper = field.SceneObject.AddComponent<ForceUpperCase>();
        upper.your_input = field;
        field.SceneObject.SetActive(true);
        _w.Frames(1);
        field.Focus();

        field.TypeText("ab1, ç-ß!");

        // The letter ß has no single-character capital, so it stays as it is while ç becomes Ç.
        Assert.Equal("AB1, Ç-ß!", field.Text);
    }

    [Fact]
    public void Capitals_follow_the_current_locale()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        try
        {
            var field = _w.Object("Field", active: false).AddComponent<InputField>();
            field.SceneObject.AddComponent<ForceUpperCase>().your_input = field;
            field.SceneObject.SetActive(true);
            _w.Frames(1);
            field.Focus();
            field.TypeText("i");
            Assert.Equal("İ", field.Text);
        }
        finally
        {
            // Dispose does not touch the culture in this class, so it has to be restored here even
            // when the assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The tree holds a Target three levels down under First and another directly under the root,
    /// added after First. The search goes down through First before it reaches the second child, so
    /// the deeper one wins; a search level by level would return the other. Names must match in
    /// case, and the deepest object finds nothing because its own name does not count.
    /// </summary>
    [Fact]
    public void The_deep_search_takes_each_child_before_its_descendants_and_never_the_parent_itself()
    {
        var root = _w.Object("Target");
        var first = _w.Object("First", root);
        var deep = _w.Object("Target", _w.Object("Middle", first));
        _w.Object("Target", root);

        Assert.Same(deep.Transform, HelperClass.FindDeepChild(root.Transform, "Target"));
        Assert.Null(HelperClass.FindDeepChild(root.Transform, "target"));
        Assert.Null(HelperClass.FindDeepChild(deep.Transform, "Target"));
        Assert.Same(first.Transform, HelperClass.FindDeepChild(root.Transform, "First"));
    }

    /// <summary>
    /// The edges belong to the view: x = 540 and y = 960 pass, while 541 and -1 fail. The camera
    /// stands at z = -10, so a point at -10.5 is behind it and fails although its x and y are in
    /// view.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 0, true)]
    [InlineData(540, 480, 0, true)]
    [InlineData(541, 480, 0, false)]
    [InlineData(0, 960, 5, true)]
    [InlineData(270, -1, 0, false)]
    [InlineData(270, 480, -10.5, false)]
    public void On_screen_means_inside_the_main_cameras_view_and_not_behind_it(float x, float y, float z, bool expected)
    {
        var camera = _w.Object(Camera.MainName).AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var thing = _w.Object("Thing");
        thing.Transform.LocalPosition = new Vector3(x, y, z);

        Assert.Equal(expected, HelperClass.IsOnScreen(thing.Transform));
    }

    /// <summary>
    /// Mixes the kinds of member a copy has to deal with: a public field, a private field seen
    /// through a read-only property, a writable property, and a property whose setter throws.
    /// </summary>
    public class Tuned : Component
    {
        public int Level = 1;
        private string _secret = "a";
        public string Secret => _secret;
        public float Speed { get; set; } = 1;
        public string Broken { get => ""; set => throw new InvalidOperationException("no"); }

        public void Set(int level, string secret, float speed) => (Level, _secret, Speed) = (level, secret, speed);
    }

    /// <summary>
    /// Exists to give a source whose runtime class differs from the target's while still being
    /// assignable to Tuned.
    /// </summary>
    public sealed class MoreTuned : Tuned
    {
        public int Extra = 5;
    }

    [Fact]
    public void A_copy_takes_the_own_fields_and_properties_and_passes_over_a_property_that_fails()
    {
        var from = _w.Object("From").AddComponent<Tuned>();
        from.Set(7, "b", 2.5f);
        var to = _w.Object("To").AddComponent<Tuned>();

        // The call returns the target itself, so it can be chained. The throwing setter of Broken
        // must not stop the other members from being copied.
        Assert.Same(to, to.GetCopyOf(from));

        Assert.Equal((7, "b", 2.5f), (to.Level, to.Secret, to.Speed));
        // The copy must leave the target attached to its own object and not carry over the
        // source's.
        Assert.Same(to.SceneObject, to.Transform.SceneObject);
    }

    [Fact]
    public void Components_of_different_classes_copy_nothing()
    {
        var from = _w.Object("From").AddComponent<MoreTuned>();
        from.Set(7, "b", 2.5f);
        var to = _w.Object("To").AddComponent<Tuned>();

        // The type argument fits both components, but their runtime classes differ, so the result
        // is null and the target keeps its defaults of 1, "a" and 1.
        Assert.Null(to.GetCopyOf<Tuned>(from));
        Assert.Equal((1, "a", 1f), (to.Level, to.Secret, to.Speed));
    }

    [Fact]
    public void Adding_a_component_copies_the_given_one_into_the_new_one()
    {
        var template = _w.Object("Template").AddComponent<Tuned>();
        template.Set(9, "c", 3f);
        var target = _w.Object("Target");

        var added = HelperClass.AddComponent(target, template);

        Assert.NotNull(added);
        Assert.Same(added, target.GetComponent<Tuned>());
        Assert.Equal((9, "c", 3f), (added!.Level, added.Secret, added.Speed));
    }

    [Fact]
    public void A_non_drawing_graphic_takes_the_pointer_but_is_never_drawn_and_keeps_no_mesh()
    {
        var area = new SceneObject(_w.Runtime, "Area", null, true, ui: true);
        area.RectTransform!.SizeDelta = new Vector2(200, 100);
        var graphic = area.AddComponent<NonDrawingGraphic>();
        var drawn = new List<Graphic>();

        DrawOrder.Collect(_w.Runtime.Scene, drawn);
        // The list starts with two points so that an empty list afterwards proves OnPopulateMesh
        // cleared it.
        var vertices = new List<Vector2> { Vector2.One, Vector2.Zero };
        graphic.OnPopulateMesh(vertices);
        graphic.SetVerticesDirty();
        graphic.SetMaterialDirty();

        // The hit point is the middle of the 540 by 960 screen. The graphic is found there
        // although the draw collection above left it out.
        Assert.Same(area, PointerRaycast.HitTest(_w.Runtime.Scene, new Vector2(270, 480)));
        Assert.Empty(drawn);
        Assert.Empty(vertices);
    }

    /// <summary>
    /// Logs each call as text under the images' names, so one comparison checks the order, the
    /// source and destination, and the pass numbers.
    /// </summary>
    private sealed class RecordingImages : IRenderImages
    {
        public readonly List<string> Calls = new();

        private sealed class Image(int w, int h, string name) : RenderImage
        {
            public override int Width => w;
            public override int Height => h;
            public override string ToString() => name;
        }

        public static RenderImage Make(int w, int h, string name) => new Image(w, h, name);

        public RenderImage GetTemporary(int width, int height)
        {
            Calls.Add($"get {width}x{height}");
            return new Image(width, height, "temporary");
        }

        public void ReleaseTemporary(RenderImage image) => Calls.Add($"release {image}");

        public void Blit(RenderImage source, RenderImage destination, Material? material = null, int pass = 0) =>
            Calls.Add($"blit {source} -> {destination} {material?.Name} pass {pass}");
    }

    [Fact]
    public void The_blur_goes_across_into_a_temporary_image_of_the_frames_size_then_down_into_the_destination()
    {
        var blur = _w.Object("Blur").AddComponent<PostprocessingBlur>();
        var images = new RecordingImages();

        blur.OnRenderImage(RecordingImages.Make(540, 960, "frame"), RecordingImages.Make(540, 960, "out"), images);

        // The release has to come last, because the second blit still reads the temporary image.
        Assert.Equal(["get 540x960", "blit frame -> temporary blur pass 0", "blit temporary -> out blur pass 1", "release temporary"], images.Calls);
        var material = BlurMaterial.Create();
        Assert.Equal(2, material.Passes.Count);
        // Pass 0 holds the horizontal direction and pass 1 the vertical one; the pass numbers in
        // the blits above depend on this order.
        Assert.Contains("vec2(1.0, 0.0)", material.Passes[0]);
        Assert.Contains("vec2(0.0, 1.0)", material.Passes[1]);
    }

    [Fact]
    public void Ranges_keep_their_bounds()
    {
        var range = new MinMaxRangeAttribute(0.5f, 2f);
        Assert.Equal((0.5f, 2f), (range.Min, range.Max));
        Assert.Equal((1f, 3f), (new RangedFloat(1f, 3f).minValue, new RangedFloat(1f, 3f).maxValue));
    }
}
