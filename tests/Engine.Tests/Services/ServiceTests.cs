/*
 * Checks three separate engine services: the seeded random numbers, access to fields by name, and
 * the placing of rect transforms. The tests share nothing but the static fields of Fields, which
 * the field test resets itself.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Services;

public class ServiceTests
{
    [Fact]
    public void Random_range_stays_in_its_bounds_and_a_seed_repeats_the_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new bool[5];
        for (int i = 0; i < 1000; i++)
        {
            int k = a.Range(0, 5);
            // Both generators must be drawn from in the same order, one Range and one Value a
            // turn, or their sequences would drift apart.
            Assert.Equal(k, b.Range(0, 5));
            Assert.InRange(k, 0, 4);
            seen[k] = true;
            float v = a.Value();
            Assert.Equal(v, b.Value());
            Assert.InRange(v, 0f, 1f);
        }
        Assert.All(seen, Assert.True);
        // The upper bound is exclusive, yet an empty range returns its lower bound instead of
        // failing. The widest range below spans more than an int can hold, so computing its width
        // in int would overflow.
        Assert.Equal(3, a.Range(3, 3));
        Assert.Equal(int.MinValue, a.Range(int.MinValue, int.MinValue + 1));
        Assert.InRange(a.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    public sealed class Fields : Component
    {
        public bool IsReady = true;
        public static bool Shared;
        public static Fields? myInstance;
        public readonly int Fixed = 1;
    }

    [Fact]
    public void Fields_are_read_and_written_by_name_on_instances_and_classes()
    {
        using var w = new TestWorld();
        var f = w.Object("f").AddComponent<Fields>();
        Assert.True(FieldAccess.TryRead(f, "IsReady", out var v));
        Assert.Equal(true, v);
        // Shared is static but is written here through an instance.
        Assert.True(FieldAccess.TryWrite(f, "Shared", true));
        Assert.True(FieldAccess.TryRead(f, "Shared", out v));
        Assert.Equal(true, v);
        // Static fields outlive the test, so both are put back to their initial values by the end.
        Fields.Shared = false;
        Fields.myInstance = f;
        Assert.True(FieldAccess.TryReadStatic(typeof(Fields), "myInstance", out var inst));
        Assert.Same(f, inst);
        // Names are matched by exact case. A missing name, a value of the wrong type and a
        // readonly field all give false rather than an exception.
        Assert.False(FieldAccess.TryRead(f, "isready", out _));
        Assert.False(FieldAccess.TryWrite(f, "IsReady", "text"));
        Assert.False(FieldAccess.TryWrite(f, "Fixed", 2));
        Fields.myInstance = null;
    }

    [Fact]
    public void Rect_transforms_place_by_anchors_pivot_and_anchored_position()
    {
        using var w = new TestWorld();
        var canvas = new SceneObject(w.Runtime, "canvas", ui: true).RectTransform!;
        canvas.Stretch();
        Assert.Equal(new Vector2(540, 960), canvas.Size);
        Assert.Equal(new Vector3(270, 480, 0), canvas.WorldPosition);

        var card = new SceneObject(w.Runtime, "card", canvas.SceneObject, ui: true).RectTransform!;
        card.SizeDelta = new Vector2(300, 400);
        card.AnchoredPosition = new Vector2(10, -20);
        // The card's anchors and pivot sit in the middle, so its offset counts from the canvas
        // centre: 270 + 10 = 280 and 480 - 20 = 460.
        Assert.Equal(new Vector3(280, 460, 0), card.WorldPosition);
        Assert.Equal(new Vector3(10, -20, 0), card.LocalPosition);

        card.WorldPosition = new Vector3(330, 460, 0);
        // Writing the world position works back to the anchored one: 330 - 270 = 60.
        Assert.Equal(60, card.AnchoredX, 3);
        Assert.True(card.Contains(new Vector2(330 - 149, 460)));
        Assert.False(card.Contains(new Vector2(330 - 151, 460)));

        // A quarter turn swaps the half extents, so the card now reaches 200 sideways and 150 up
        // and down. That puts 199 inside and 160 outside.
        card.LocalRotation = 90;
        Assert.True(card.Contains(new Vector2(330 - 199, 460)));
        Assert.False(card.Contains(new Vector2(330, 460 - 160)));

        var corner = new SceneObject(w.Runtime, "corner", canvas.SceneObject, ui: true).RectTransform!;
        corner.AnchorMin = corner.AnchorMax = Vector2.Zero;
        corner.Pivot = Vector2.Zero;
        corner.SizeDelta = new Vector2(50, 50);
        // With anchors and pivot at zero, the corner's own origin falls on the canvas's, whatever
        // its size.
        Assert.Equal(new Vector3(0, 0, 0), corner.WorldPosition);
    }
}
