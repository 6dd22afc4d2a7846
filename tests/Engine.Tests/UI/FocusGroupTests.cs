/*
 * Checks how a FocusGroup moves its ring among a panel's buttons by keyboard, presses the ringed
 * button and lets go of the ring. Each test builds a Rig, which switches the panel on once the
 * group is set up, then sends keys through Rig.Keys and reads Focused, the ring's placement or the
 * Recorder. The buttons, the back action and the Space shortcut write to that one Recorder, so its
 * list shows who got a key and in what order.
 */
namespace Engine.Tests.UI;

public class FocusGroupTests
{
    /// <summary>A panel with three buttons (the middle one can be switched off), a ring, and a shortcut on Space below it.</summary>
    internal sealed class Rig : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly FocusGroup Group;
        public readonly Button[] Buttons = new Button[3];
        public readonly Recorder Recorder;
        public readonly RectTransform Ring;

        public Rig(bool modal = false, bool focusFirst = false)
        {
            // Stays inactive until the group has its ring, flags and back action, so FocusFirst is
            // already set when SetActive(true) switches the group on.
            var panel = W.Element("panel", 0, 0, 540, 960, active: false);
            Recorder = W.Object("logic").AddComponent<Recorder>();
            for (int i = 0; i < 3; i++)
            {
                var b = W.Element("b" + i, 100, 100 + 100 * i, 300, 60, panel);
                b.AddComponent<Image>();
                Buttons[i] = b.AddComponent<Button>();
                Buttons[i].OnClick.Add(Recorder, "Say", "b" + i);
            }
            Ring = W.Element("ring", 0, 0, 10, 10, panel, active: false).RectTransform!;
            Group = panel.AddComponent<FocusGroup>();
            Group.Ring = Ring;
            Group.Modal = modal;
            Group.FocusFirst = focusFirst;
            Group.OnBack.Add(Recorder, "Say", "back");
            var space = W.Object("keys").AddComponent<KeyShortcut>();
            space.Key = Key.Space;
            space.OnPress.Add(Recorder, "Say", "space");
            panel.SetActive(true);
            W.Frames(1);
        }

        public void Keys(params Key[] keys)
        {
            // Queues the whole sequence and then runs one frame, so several taps are handled in
            // order within that frame.
            foreach (var k in keys)
                W.Input().Tap(k);
            W.Frames(1);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The number is an index into Buttons. In the last row Tab gives 0 and Left then wraps round
    /// to 2.
    /// </summary>
    public static TheoryData<Key[], int> Moves() => new()
    {
        { new[] { Key.Tab }, 0 },
        { new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, 0 },  // round again
        { new[] { Key.Up }, 2 },                              // from nothing, back to the last
        { new[] { Key.Down, Key.Right }, 1 },
        { new[] { Key.Tab, Key.Left }, 2 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Tab_and_the_arrows_move_the_ring_round_the_buttons(Key[] keys, int expected)
    {
        using var r = new Rig();
        Assert.Null(r.Group.Focused);
        Assert.False(r.Ring.SceneObject.ActiveInHierarchy);
        r.Keys(keys);
        Assert.Same(r.Buttons[expected], r.Group.Focused);
        Assert.Same(r.Buttons[expected].SceneObject, r.Ring.SceneObject.Parent);
        Assert.True(r.Ring.SceneObject.ActiveInHierarchy);
        var corners = new System.Numerics.Vector2[4];
        r.Ring.GetWorldCorners(corners);
        // Button 2 starts at (100, 300), for example, so the ring's corner must be at (92, 292).
        Assert.Equal(new System.Numerics.Vector2(92, 92 + 100 * expected), corners[0]); // the button, 8 px out
    }

    [Fact]
    public void Shift_tab_goes_back_and_buttons_that_cannot_be_pressed_are_passed_by()
    {
        using var r = new Rig();
        r.Buttons[1].Interactable = false;
        // From nothing the first Tab rings button 0; the second skips the disabled button 1.
        r.Keys(Key.Tab, Key.Tab);
        Assert.Same(r.Buttons[2], r.Group.Focused);
        // Shift is released only after Keys has run its frame, so Tab is handled while Shift is
        // held.
        r.W.Input().KeyDown(Key.LeftShift);
        r.Keys(Key.Tab);
        r.W.Input().KeyUp(Key.LeftShift);
        Assert.Same(r.Buttons[0], r.Group.Focused);
    }

    [Fact]
    public void Enter_and_space_press_the_ring_s_button_escape_goes_back_and_other_keys_pass_on()
    {
        using var r = new Rig();
        r.Keys(Key.Space);       // nothing in the ring: Space goes on to the shortcut
        // The second Space presses b1 and does not reach the shortcut, so "Say space" is recorded
        // only once.
        r.Keys(Key.Tab, Key.Enter, Key.Tab, Key.Space, Key.Escape);
        Assert.Equal(new[] { "Say space", "Say b0", "Say b1", "Say back" }, r.Recorder.Calls);
    }

    [Fact]
    public void A_modal_group_keeps_every_key_and_focus_first_rings_the_first_button()
    {
        using var r = new Rig(modal: true, focusFirst: true);
        Assert.Same(r.Buttons[0], r.Group.Focused);
        r.Keys(Key.F5, Key.Enter);
        Assert.Equal(new[] { "Say b0" }, r.Recorder.Calls);
    }

    [Fact]
    public void The_pointer_takes_the_ring_away_and_so_does_deactivation()
    {
        using var r = new Rig();
        r.Keys(Key.Tab);
        // (5, 5) is on the panel but outside the buttons, which start at x = 100, so the press
        // clicks none of them.
        r.W.Input().PressPointer(new System.Numerics.Vector2(5, 5));
        r.W.Frames(1);
        Assert.Null(r.Group.Focused);
        Assert.False(r.Ring.SceneObject.ActiveInHierarchy);
        r.W.Input().ReleasePointer(new System.Numerics.Vector2(5, 5));
        r.Keys(Key.Tab);
        r.Group.SceneObject.SetActive(false);
        r.Group.SceneObject.SetActive(true);
        Assert.Null(r.Group.Focused);
        // Had the focus outlived the reactivation, Space would press b0 instead of reaching the
        // shortcut.
        r.Keys(Key.Space);
        Assert.Equal(new[] { "Say space" }, r.Recorder.Calls);
    }
}
