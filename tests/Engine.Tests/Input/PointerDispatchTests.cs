using System.Numerics;

namespace Engine.Tests.Input;

public class PointerDispatchTests
{
    /// <summary>
    /// A panel (0..300 × 0..300) with two overlapping children, "back" (0..200) and "front" (100..300), and a
    /// label inside front that has no handlers of its own.
    /// </summary>
    private static (TestWorld W, List<string> Journal, PointerProbe Panel, PointerProbe Back, PointerProbe Front) Layout()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var panel = w.Target(journal, "panel", 0, 0, 300, 300);
        var back = w.Target(journal, "back", 0, 0, 200, 200, panel.SceneObject);
        var front = w.Target(journal, "front", 100, 100, 200, 200, panel.SceneObject);
        var label = w.Element("label", 120, 120, 50, 50, front.SceneObject);
        label.AddComponent<HitArea>();
        return (w, journal, panel, back, front);
    }

    public static TheoryData<float, float, string> Points() => new()
    {
        { 150, 150, "front" },  // later sibling above earlier
        { 50, 50, "back" },     // child above parent
        { 250, 50, "panel" },   // only the parent
        { 130, 130, "front" },  // a hit label without handlers passes the call to its nearest handling ancestor
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_press_reaches_the_topmost_element_under_the_pointer(float x, float y, string expected)
    {
        var (w, journal, _, _, _) = Layout();
        using (w)
        {
            w.Input().PressPointer(new Vector2(x, y));
            w.Frames(1);
            Assert.Equal($"{expected}.press", journal.Single(e => e.EndsWith(".press")));
            Assert.Equal(new Vector2(x, y), Pointer.Position);
            Assert.True(Pointer.IsPressed);
        }
    }

    [Fact]
    public void Inactive_disabled_and_non_target_elements_are_looked_through()
    {
        var (w, journal, _, back, front) = Layout();
        using (w)
        {
            var point = new Vector2(180, 180); // inside front and back, beside front's label
            void Tap()
            {
                w.Input().PressPointer(point);
                w.Input().ReleasePointer(point);
                w.Frames(1);
            }
            front.SceneObject.SetActive(false);
            Tap();
            front.SceneObject.SetActive(true);
            front.GetComponent<HitArea>()!.RaycastTarget = false;
            Tap();
            back.GetComponent<HitArea>()!.Enabled = false;
            Tap();
            Assert.Equal(new[] { "back.press", "back.press", "panel.press" }, journal.Where(e => e.EndsWith(".press")));
        }
    }

    [Fact]
    public void The_release_reaches_the_pressed_element_wherever_the_pointer_is_and_a_click_needs_both_over_it()
    {
        var (w, journal, _, back, _) = Layout();
        using (w)
        {
            w.Input().PressPointer(new Vector2(50, 50));
            w.Input().MovePointer(new Vector2(250, 250));
            w.Input().ReleasePointer(new Vector2(250, 250));
            w.Frames(1);
            Assert.Equal(new[] { "back.press", "back.release" }, journal.Where(e => e.StartsWith("back.") && !e.EndsWith("enter") && !e.EndsWith("exit")));
            Assert.Equal(new Vector2(250, 250), back.LastPosition);
            Assert.DoesNotContain("back.click", journal);
            Assert.False(Pointer.IsPressed);

            journal.Clear();
            w.Input().PressPointer(new Vector2(50, 50));
            w.Input().ReleasePointer(new Vector2(60, 60));
            w.Input().ReleasePointer(new Vector2(60, 60)); // a stray second release reaches nobody
            w.Frames(1);
            Assert.Equal(new[] { "back.press", "back.release", "back.click" }, journal.Where(e => e.StartsWith("back.") && !e.EndsWith("enter") && !e.EndsWith("exit")));
        }
    }

    [Fact]
    public void Enter_and_exit_fire_once_per_crossing_and_follow_elements_that_move()
    {
        var (w, journal, panel, back, front) = Layout();
        using (w)
        {
            var q = w.Input();
            q.MovePointer(new Vector2(50, 50));   // into back (and panel)
            q.MovePointer(new Vector2(60, 60));   // still back
            q.MovePointer(new Vector2(150, 150)); // back → front
            q.MovePointer(new Vector2(130, 130)); // front's label: still inside front
            q.MovePointer(new Vector2(400, 400)); // out of everything
            w.Frames(1);
            Assert.Equal(new[]
            {
                "panel.enter", "back.enter",
                "back.exit", "front.enter",
                "front.exit", "panel.exit",
            }, journal);

            journal.Clear();
            q.MovePointer(new Vector2(250, 250));
            w.Frames(1);
            front.SceneObject.RectTransform!.AnchoredX += 500; // slides away under a resting pointer
            w.Frames(2);
            Assert.Equal(new[] { "panel.enter", "front.enter", "front.exit" }, journal);
        }
    }

    public sealed class Faulty : Component, IPointerPressHandler
    {
        public void OnPointerPress(PointerEvent e) => throw new InvalidOperationException("nope");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_still_run()
    {
        var (w, journal, _, back, _) = Layout();
        using (w)
        {
            var faulty = new Faulty();
            var obj = back.SceneObject;
            var later = new PointerProbe { Journal = journal, Tag = "second" };
            obj.AddComponent(faulty);
            obj.AddComponent(later);
            w.Input().PressPointer(new Vector2(10, 10));
            w.Frames(1);
            Assert.Contains("second.press", journal);
            Assert.Single(w.Log.Errors, e => e.StartsWith("[input] back (Faulty): OnPointerPress failed:"));
        }
    }

    [Fact]
    public void A_button_clicks_its_scene_event_and_tints_its_graphic()
    {
        using var w = new TestWorld();
        var obj = w.Element("ok", 0, 0, 100, 40);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var recorder = w.Object("logic").AddComponent<Recorder>();
        button.OnClick.Add(recorder, "Ping");
        var q = w.Input();

        q.MovePointer(new Vector2(10, 10));
        w.Frames(1);
        Assert.Equal(button.HoverTint, image.Tint);
        q.PressPointer(new Vector2(10, 10));
        w.Frames(1);
        Assert.Equal(button.PressedTint, image.Tint);
        q.ReleasePointer(new Vector2(10, 10));
        w.Frames(1);
        Assert.Equal(new[] { "Ping" }, recorder.Calls);
        Assert.Equal(button.HoverTint, image.Tint);

        button.Interactable = false;
        Assert.Equal(button.DisabledTint, image.Tint);
        q.PressPointer(new Vector2(10, 10));
        q.ReleasePointer(new Vector2(10, 10));
        w.Frames(1);
        Assert.Single(recorder.Calls);
        Assert.Equal(image.Color * button.DisabledTint, image.DrawColor);
    }
}
