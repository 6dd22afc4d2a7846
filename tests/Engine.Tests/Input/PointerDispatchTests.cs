/*
 * Checks how queued pointer input becomes press, release, click, enter and exit calls on scene
 * elements. Most tests build the same Layout, queue input through w.Input(), run Frames to have it
 * dispatched, and then assert. The probes of one layout share a journal of "tag.event" entries, so
 * its order shows the order of calls across elements; a probe also keeps the position, travel and
 * velocity it last received. Asserts on dispatched input must follow Frames, and each test
 * disposes its own world.
 */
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
        // The last two numbers are a size, not a corner: 100 + 200 = 300. Front and back therefore
        // overlap in 100..200 on both axes.
        var front = w.Target(journal, "front", 100, 100, 200, 200, panel.SceneObject);
        var label = w.Element("label", 120, 120, 50, 50, front.SceneObject);
        // The HitArea makes the label hittable, while the lack of a probe leaves it without
        // handlers, so a press on it has to travel up to front.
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
            // Single throws on a second press entry, so this also proves that the panel does not
            // receive a press its child has taken.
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
            // The label ends at 170, so 180 misses it. A point on the label could still reach
            // front through it once front's own HitArea stops being a target.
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
            // Front is active again but no longer a target, so back gets the second tap. This
            // setting stays in force for the third tap, where back is switched off too and only
            // the panel is left.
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
            // Enter and exit entries are filtered out because the drag crosses element borders;
            // only the press, release and click of back matter here.
            Assert.Equal(new[] { "back.press", "back.release" }, journal.Where(e => e.StartsWith("back.") && !e.EndsWith("enter") && !e.EndsWith("exit")));
            // The release carries the place where the pointer was let go, although that lies
            // outside back.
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
    public void A_release_tells_how_far_the_whole_gesture_reached_not_only_where_it_ended()
    {
        var (w, _, _, back, _) = Layout();
        using (w)
        {
            var q = w.Input();
            q.MovePointer(new Vector2(400, 400)); // moves before the press do not count
            q.PressPointer(new Vector2(50, 50));
            q.MovePointer(new Vector2(50, 150));
            q.MovePointer(new Vector2(53, 54));
            w.Frames(1);
            Assert.Equal(0f, back.LastTravel); // at the press
            q.ReleasePointer(new Vector2(53, 54));
            w.Frames(1);
            // Travel is the largest distance from the press point: (50,50) to (50,150) is 100. The
            // end point is only 5 away, and the summed path would be about 196, so neither of
            // those would pass.
            Assert.Equal(100f, back.LastTravel, 3);

            q.PressPointer(new Vector2(50, 50));
            q.ReleasePointer(new Vector2(53, 54));
            w.Frames(1);
            // A new press starts the measure again: offsets of 3 and 4 give 5, with nothing left
            // of the earlier 100.
            Assert.Equal(5f, back.LastTravel, 3);
        }
    }

    /// <summary>
    /// Velocity is the way covered over the last 0.1 s, or over the whole press if that is shorter.
    /// Row one lasts 5 frames, 0.078 s, giving 100 / 0.078 = 1280. Row two lasts 11 frames, so only
    /// the last 0.1 s counts: 80 / 0.1 = 800. In row three the pointer rests for the last 8 frames,
    /// 0.125 s, which gives 0.
    /// </summary>
    public static TheoryData<float[], float> Flicks() => new()
    {
        // x of the pointer in successive frames of 1/64 s (pressed in the first, released in the last), x velocity at the release
        { new float[] { 0, 25, 50, 75, 100, 100 }, 100 / (5 / 64f) },  // the whole press is younger than the span
        { new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 40, 80 }, 80 / 0.1f },  // held still, then a jerk: the way over the last 0.1 s
        { new float[] { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 100, 100, 100, 100, 100, 100, 100, 100 }, 0 },  // held still before letting go
        { new float[] { 0, -30, -60 }, -60 / (2 / 64f) },
        { new float[] { 0 }, 0 },  // pressed and released in one frame
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void A_release_tells_how_fast_the_pointer_was_moving(float[] xs, float expected)
    {
        var (w, _, _, _, front) = Layout();
        using (w)
        {
            var q = w.Input();
            // At y 280 the path stays clear of back and the label. The row ending at -60 leaves
            // front at x 90, yet front still gets the release because it took the press.
            var start = new Vector2(150, 280);
            q.PressPointer(start);
            // Entry 0 is the press itself. A frame runs before each move, so successive entries
            // lie one frame apart, and the release shares a frame with the last move. With a
            // single entry the loop is skipped and no time passes between press and release.
            for (int i = 1; i < xs.Length; i++)
            {
                w.Frames(1);
                q.MovePointer(start + new Vector2(xs[i], 0));
            }
            q.ReleasePointer(start + new Vector2(xs[^1], 0));
            w.Frames(1);
            Assert.Equal(expected, front.LastVelocity.X, 1);
            Assert.Equal(0, front.LastVelocity.Y, 3);
        }
    }

    [Fact]
    public void A_capturing_element_keeps_the_pointer_from_press_to_release()
    {
        var (w, journal, _, back, front) = Layout();
        using (w)
        {
            back.GetComponent<HitArea>()!.CapturesPointer = true;
            var q = w.Input();
            q.PressPointer(new Vector2(50, 50));
            q.MovePointer(new Vector2(250, 250)); // over front: still back's
            q.MovePointer(new Vector2(900, 50));  // off everything (off the window)
            q.ReleasePointer(new Vector2(900, 50));
            w.Frames(1);
            // Comparing the whole journal shows that front is never entered during the capture,
            // that the release far outside still counts as a click, and that the exits wait until
            // after it.
            Assert.Equal(new[] { "panel.enter", "back.enter", "back.press", "back.release", "back.click", "back.exit", "panel.exit" }, journal);

            // Without the capture a drag off the element leaves it at once, and the release there is no click.
            journal.Clear();
            back.GetComponent<HitArea>()!.CapturesPointer = false;
            q.PressPointer(new Vector2(50, 50));
            q.MovePointer(new Vector2(900, 50));
            q.ReleasePointer(new Vector2(900, 50));
            w.Frames(1);
            Assert.Equal(new[] { "panel.enter", "back.enter", "back.press", "back.exit", "panel.exit", "back.release" }, journal);
            Assert.False(front.SceneObject.IsDestroyed);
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
            // The panel has no exit between back and front, since the pointer stays within it.
            // Enters run from parent to child, exits from child to parent.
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
            // No input is queued here, so the exit can only come from front's own move to
            // 600..800. The panel still lies under the pointer and gets no exit, and the second
            // frame must not repeat front's.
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
            // Faulty is added ahead of the second probe, so a dispatch in adding order has to get
            // past the exception to reach "second".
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
        // The pointer still rests on the button after the release, so the tint returns to hover.
        Assert.Equal(button.HoverTint, image.Tint);

        button.Interactable = false;
        // No frame runs in between: setting Interactable has to change the tint at once.
        Assert.Equal(button.DisabledTint, image.Tint);
        q.PressPointer(new Vector2(10, 10));
        q.ReleasePointer(new Vector2(10, 10));
        w.Frames(1);
        // The one call left is from the earlier click; the disabled button added none.
        Assert.Single(recorder.Calls);
        Assert.Equal(image.Color * button.DisabledTint, image.DrawColor);
    }
}
