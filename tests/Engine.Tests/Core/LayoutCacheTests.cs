/*
 * Compares two scenes that end up alike by different routes: one is read, changed and read again,
 * the other is changed straight after being built. Build makes the same three elements for both,
 * Apply makes the named change, and Read turns every observed result into one string. Any kept
 * value that a change failed to drop makes the strings differ. A new case needs its name in
 * Changes and a branch in Apply, since an unknown name throws.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// World matrices, sizes, the hit test, the draw order and the alpha groups' fades are kept between changes to the tree. Each case reads
/// them all, makes one change, and must then read exactly what a scene built with that change from the start reads.
/// </summary>
public class LayoutCacheTests
{
    public static TheoryData<string> Changes => new(
        "parent moved", "parent turned", "parent scaled", "parent resized", "screen resized", "anchors stretched",
        "pivot moved", "local position set", "button moved to the spare", "button disabled", "panel deactivated",
        "spare put first", "hit area added", "panel faded", "fade switched off");

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_read_is_seen_by_the_next_read(string change)
    {
        using var cached = new Runtime(screenSize: new Vector2(540, 960));
        var scene = Build(cached);
        // This read fills the kept values; without it nothing could be stale and the comparison
        // would pass whatever the change did.
        Read(scene);
        Apply(change, scene);
        var seen = Read(scene);

        using var fresh = new Runtime(screenSize: new Vector2(540, 960));
        var built = Build(fresh);
        Apply(change, built);

        Assert.Equal(Read(built), seen);
    }

    /// <summary>
    /// Carries the runtime as well, because the screen size is set on it and the draw order and hit
    /// test start from its scene.
    /// </summary>
    private sealed record Objects(Runtime Runtime, SceneObject Panel, SceneObject Button, SceneObject Spare);

    private static Objects Build(Runtime runtime)
    {
        var panel = Element(runtime, "Panel", null, new Vector2(0, -100), new Vector2(300, 200));
        var button = Element(runtime, "Button", panel, new Vector2(20, 10), new Vector2(120, 60));
        var spare = Element(runtime, "Spare", null, new Vector2(-100, 200), new Vector2(200, 200));
        return new Objects(runtime, panel, button, spare);
    }

    private static SceneObject Element(Runtime runtime, string name, SceneObject? parent, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(runtime, name, parent, ui: true);
        obj.RectTransform!.AnchoredPosition = at;
        obj.RectTransform.SizeDelta = size;
        obj.AddComponent<Image>();
        return obj;
    }

    private static void Apply(string change, Objects o)
    {
        var panel = o.Panel.RectTransform!;
        var button = o.Button.RectTransform!;
        switch (change)
        {
            case "parent moved": panel.AnchoredPosition += new Vector2(35, -20); break;
            case "parent turned": panel.LocalRotation = 30; break;
            case "parent scaled": panel.LocalScale = new Vector3(1.5f, 0.5f, 1); break;
            case "parent resized":
                button.AnchorMin = Vector2.Zero;
                button.AnchorMax = Vector2.One;
                // The button now stretches with the panel. Reading its size here makes a value
                // that the panel's resize must then drop; without the read, the anchor changes
                // alone would have it computed anew.
                _ = button.Size;
                panel.SizeDelta = new Vector2(400, 260);
                break;
            case "screen resized":
                panel.AnchorMin = Vector2.Zero;
                panel.AnchorMax = Vector2.One;
                // The same trick one level up: the panel now spans the screen, and the button's
                // matrix is read before the screen changes, so the change must travel from the
                // screen through the panel to the button.
                _ = o.Button.RectTransform!.WorldMatrix;
                o.Runtime.ScreenSize = new Vector2(700, 1200);
                break;
            case "anchors stretched": button.AnchorMin = new Vector2(0, 0.5f); button.AnchorMax = new Vector2(1, 0.5f); break;
            case "pivot moved": panel.Pivot = new Vector2(0, 1); break;
            case "local position set": button.LocalPosition = new Vector3(-40, 30, 0); break;
            case "button moved to the spare": o.Button.SetParent(o.Spare); break;
            case "button disabled": o.Button.GetComponent<Image>()!.Enabled = false; break;
            case "panel deactivated": o.Panel.SetActive(false); break;
            // Index 0 puts the spare ahead of the panel among the roots, changing the draw order
            // without moving anything.
            case "spare put first": o.Spare.SetParent(null, 0); break;
            case "hit area added": o.Spare.AddComponent<HitArea>(); break;
            case "panel faded": AlphaGroup.On(o.Panel).Alpha = 0.5f; AlphaGroup.On(o.Button).Alpha = 0.5f; break;
            case "fade switched off":
                AlphaGroup.On(o.Panel).Alpha = 0.5f;
                // Reads the faded colour before the group is disabled, so a fade kept from the
                // enabled group would show.
                _ = o.Button.GetComponent<Image>()!.DrawColor;
                o.Panel.GetComponent<AlphaGroup>()!.Enabled = false;
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Returns text so that a failed comparison shows which value differs. Corners are rounded to
    /// three decimals, while size and alpha are printed as they are.
    /// </summary>
    private static string Read(Objects o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Button.RectTransform!.GetWorldCorners(corners);
        var order = new List<Graphic>();
        DrawOrder.Collect(o.Runtime.Scene, order);
        // Points over the panel, the button and the spare, as they start out and as the changes leave them.
        var hits = new[] { new Vector2(270, 380), new Vector2(295, 390), new Vector2(170, 680), new Vector2(350, 600) }
            .Select(p => PointerRaycast.HitTest(o.Runtime.Scene, p)?.Name ?? "-");
        return string.Join(" ", corners.ToArray().Select(c => $"{c.X:0.###},{c.Y:0.###}"))
            + $" size {o.Button.RectTransform.Size} alpha {o.Button.GetComponent<Image>()!.DrawColor.A} order {string.Join(",", order.Select(g => g.SceneObject.Name))} hits {string.Join(",", hits)}";
    }
}
