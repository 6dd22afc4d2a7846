/*
 * Checks where a VerticalStack puts its children, first when it is activated and then, a frame
 * later, after a child is switched off or added.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class VerticalStackTests
{
    [Fact]
    public void Active_children_are_laid_out_from_the_top_with_no_gap_for_one_switched_off()
    {
        using var w = new TestWorld();
        var stack = w.Element("stack", 90, 500, 360, 300, active: false);
        var layout = stack.AddComponent<VerticalStack>();
        layout.Spacing = 10;
        var sizes = new[] { 60f, 70f, 50f };
        var items = sizes.Select((h, i) =>
        {
            var item = new SceneObject(w.Runtime, "item" + i, stack, ui: true);
            item.RectTransform!.SizeDelta = new Vector2(300, h);
            return item;
        }).ToArray();
        stack.SetActive(true);
        var corners = new Vector2[4];
        float Top(SceneObject o)
        {
            o.RectTransform!.GetWorldCorners(corners);
            return corners.Min(c => c.Y);
        }
        // Each top is the previous top plus that item's height and the spacing: 500 + 60 + 10 =
        // 570, then 570 + 70 + 10 = 650.
        Assert.Equal(new[] { 500f, 570f, 650f }, items.Select(Top).ToArray());
        items[0].RectTransform!.GetWorldCorners(corners);
        Assert.Equal(120f, corners.Min(c => c.X)); // centred across the stack's 360

        items[1].SetActive(false);
        w.Frames(1);
        // 500 + 60 + 10: the inactive item takes up neither its height nor a spacing.
        Assert.Equal(570f, Top(items[2]));
        var more = new SceneObject(w.Runtime, "more", stack, ui: true);
        more.RectTransform!.SizeDelta = new Vector2(300, 40);
        w.Frames(1);
        // 570 + 50 + 10: the new child goes below the last active one.
        Assert.Equal(630f, Top(more));
    }
}
