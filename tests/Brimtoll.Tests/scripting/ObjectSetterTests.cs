/*
 * Drives object setters through a simulated world, frame by frame, and checks when their panels
 * switch on or off and which clip plays on the way. Each test builds its own fixture, which
 * publishes a fresh scheduler in a static slot, then creates a binding and a setter and activates
 * the setter. From there the test changes the binding's answer, steps the world by a counted
 * number of frames and reads the panel's own active flag, its animation player and the scheduler's
 * counts. The frame counts depend on where polls and clip ends fall, so changing a wait means
 * recounting it.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary><see cref="GameObjectActiveSetter"/>: its activation, its watch and its transitions.</summary>
public class ObjectSetterTests
{
    /// <summary>
    /// A poll is due after 0.05 s, which is 3.2 frames of 1/64 s, so it lands on the fourth frame.
    /// Waiting this many frames contains one poll wherever the wait begins.
    /// </summary>
    private const int Poll = SetterFixture.FramesPerFastPoll;

    [Fact]
    public void A_false_binding_hides_the_object_in_its_activation_and_the_next_poll_after_it_turns_true_shows_it_with_the_in_clip()
    {
        using var f = new SetterFixture();
        var binding = f.Binding(false);
        var setter = f.ObjectSetter(binding, clipIn: SetterFixture.Slide("in"));
        var panel = setter.SceneObject;
        Assert.False(panel.ActiveSelf);

        // Polls fall on frames 4, 8 and so on. This stops at frame 5, the next wait reaches frame
        // 7 with no poll in between, and the single frame after it is frame 8, where the change is
        // seen.
        f.W.Frames(Poll + 1); // just past a poll
        binding.isValid = true;
        f.W.Frames(Poll - 2);
        Assert.False(panel.ActiveSelf);
        f.W.Frames(1); // the next poll
        Assert.True(panel.ActiveSelf);
        Assert.True(panel.GetComponent<AnimationPlayer>()!.IsPlaying("in"));
        Assert.Empty(f.W.Log.Entries);
    }

    [Fact]
    public void The_out_clip_rests_at_its_end_when_hidden_at_activation_and_later_hides_play_it_before_the_object_goes_off()
    {
        using var f = new SetterFixture();
        var binding = f.Binding(false);
        var setter = f.ObjectSetter(binding, clipIn: SetterFixture.Slide("in"), clipOut: SetterFixture.Slide("out"));
        var panel = setter.SceneObject;
        var player = panel.GetComponent<AnimationPlayer>()!;
        var outState = player["out"]!;
        Assert.False(panel.ActiveSelf);
        // Time at the full length with speed 0 means the clip was set to its last pose and left
        // there, so hiding at activation costs no playing time.
        Assert.Equal((outState.Length, 0f), (outState.Time, outState.Speed));
        Assert.Equal(100, panel.Transform.LocalPosition.X, 3); // the hide transition's final pose

        f.W.Frames(2);
        Assert.Equal(outState.Length, outState.Time); // posed, not animated

        binding.isValid = true;
        // Half a second is 32 frames: up to 4 until the poll sees the change, 16 for the in-clip,
        // and some to spare.
        f.W.Seconds(0.5); // shown, in-clip played through
        Assert.True(panel.ActiveSelf);
        Assert.False(player.IsPlaying("in"));

        binding.isValid = false;
        // The poll may fall on any of these four frames, so the out-clip is at most 3 frames old
        // here. Twelve more make 12 to 15, still short of its 16, and the last eight make 20 to
        // 23, which is past the end.
        f.W.Frames(Poll);
        Assert.True(player.IsPlaying("out"));
        Assert.Equal(1f, outState.Speed);
        f.W.Frames(12);
        Assert.True(panel.ActiveSelf); // the clip (16 frames) still plays
        f.W.Frames(8);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(100, panel.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(false, false)] // shown at once, hidden at once
    [InlineData(true, true)]   // the clip played through first
    public void Without_InstaStart_the_watch_applies_the_binding_at_once_in_its_first_step(bool withClip, bool visibleAfterActivation)
    {
        using var f = new SetterFixture();
        // InstaStart is off, so the activation itself leaves the panel alone and the watch does
        // the hiding. Without a clip that first step has already hidden the panel when the helper
        // returns; with one the panel stays visible while the clip runs.
        var setter = f.ObjectSetter(f.Binding(false), clipOut: withClip ? SetterFixture.Slide("out") : null, instaStart: false);
        var panel = setter.SceneObject;

        Assert.Equal(visibleAfterActivation, panel.ActiveSelf);
        // Longer than the 0.25 s clip, so both cases have ended hidden. The x position then tells
        // them apart: 100 if the clip moved the panel, 0 if nothing was played.
        f.W.Seconds(0.4);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(withClip ? 100 : 0, panel.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_setter_under_a_hidden_parent_keeps_watching_skips_the_out_clip_and_plays_its_in_clip_when_the_parent_shows()
    {
        using var f = new SetterFixture();
        var list = f.W.Object("list");
        var binding = f.Binding(true);
        var setter = f.ObjectSetter(binding, name: "row", parent: list, clipIn: SetterFixture.Slide("in"), clipOut: SetterFixture.Slide("out"));
        var row = setter.SceneObject;
        // Only the parent goes off. The row keeps its own active flag, and its watch goes on
        // because the scheduler hosts it, not the row.
        list.SetActive(false);

        binding.isValid = false;
        f.W.Frames(Poll);
        Assert.False(row.ActiveSelf); // only the own flag: nothing is visible to animate
        Assert.Null(row.GetComponent<AnimationPlayer>());

        binding.isValid = true;
        f.W.Frames(Poll);
        Assert.True(row.ActiveSelf);
        var player = row.GetComponent<AnimationPlayer>()!;
        Assert.True(player.IsPlaying("in")); // held at its start until the row can be seen

        binding.isValid = false; // not read while the in-clip waits
        // One second holds many polls and four clip lengths, so an unchanged flag and a clip time
        // of 0 show that the watch is really waiting on the in-clip.
        f.W.Seconds(1);
        Assert.True(row.ActiveSelf);
        Assert.Equal(0f, player["in"]!.Time);

        list.SetActive(true);
        // The in-clip takes 16 of these roughly 19 frames. The binding has been false all along,
        // so the first read after it starts the out-clip, which the next 0.3 s lets finish.
        f.W.Seconds(0.3); // the in-clip plays, then the watch reads again and starts the out-clip
        Assert.True(player.IsPlaying("out"));
        f.W.Seconds(0.3);
        Assert.False(row.ActiveSelf);
    }

    [Fact]
    public void The_binding_is_not_read_while_a_transition_plays_and_a_change_meanwhile_is_acted_on_when_it_ends()
    {
        using var f = new SetterFixture();
        // The callback captures this variable, so assigning it changes the binding's answer
        // without touching the binding, and Reads counts only what the setter asks.
        bool answer = true;
        var binding = f.W.Object("binding").AddComponent<FuncBinding>();
        binding.Answer = () => answer;
        var setter = f.ObjectSetter(binding, clipOut: SetterFixture.Slide("out"));
        var panel = setter.SceneObject;
        f.W.Frames(Poll + 1);

        answer = false;
        // Frame 5 plus 3 is frame 8, a poll, so the out-clip begins there and ends about frame 24.
        // The 12 frames below stop at 20, inside the clip, and the 8 after them reach 28, beyond
        // it.
        f.W.Frames(Poll - 1); // the poll that sees the change starts the out-clip
        var player = panel.GetComponent<AnimationPlayer>()!;
        Assert.True(player.IsPlaying("out"));
        int reads = binding.Reads;
        answer = true;
        f.W.Frames(12);
        Assert.Equal(reads, binding.Reads);
        Assert.True(panel.ActiveSelf);

        f.W.Frames(8); // the clip has ended: hidden, then the new answer read at once and the object shown again
        Assert.True(binding.Reads > reads);
        Assert.True(panel.ActiveSelf);
        Assert.False(player.IsPlaying("out"));
    }

    [Fact]
    public void A_binding_that_flips_with_the_setters_own_write_switches_once_a_poll_instead_of_holding_the_frame()
    {
        using var f = new SetterFixture();
        var binding = f.W.Object("binding").AddComponent<FuncBinding>();
        // Left inactive because the answer needs the panel, which exists only once the setter
        // does. Activating before the callback is set would start the watch on the default answer.
        var setter = f.ObjectSetter(binding, instaStart: false, activate: false);
        var panel = setter.SceneObject;
        binding.Answer = () => !panel.ActiveSelf; // "show me while I am hidden"
        panel.SetActive(true);

        int switches = 0;
        bool last = panel.ActiveSelf;
        // The loop covers 64 frames, or 16 polls. Each poll finds the opposite answer to the one
        // it last applied and switches once. A watch that repeated until the answer settled would
        // never let the frame end.
        for (int n = 0; n < 16 * Poll; n++)
        {
            f.W.Frames(1);
            if (panel.ActiveSelf != last)
                switches++;
            last = panel.ActiveSelf;
        }
        Assert.Equal(16, switches);
    }

    [Fact]
    public void Reactivating_the_setter_registers_it_once_and_keeps_a_single_watch()
    {
        using var f = new SetterFixture();
        var binding = f.Binding(true);
        var setter = f.ObjectSetter(binding);
        // Each round is hidden for 3 frames, less than a poll, so the old watch is still in place
        // when the setter activates again. A second registration or watch would show up in the
        // counts below.
        for (int n = 0; n < 3; n++)
        {
            setter.SceneObject.SetActive(false);
            f.W.Frames(3);
            setter.SceneObject.SetActive(true);
        }
        Assert.Single(f.Manager.Setters);
        Assert.Equal(1, f.Manager.WatchCount);
        Assert.Equal(2, f.Manager.RunningRoutineCount); // the tick and the poll pass; the parked watch is not a routine

        binding.isValid = false;
        f.W.Frames(Poll);
        Assert.False(setter.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_object_is_shown_again_because_the_watch_runs_on_the_scheduler()
    {
        using var f = new SetterFixture();
        var binding = f.Binding(true);
        var setter = f.ObjectSetter(binding);
        setter.SceneObject.SetActive(false); // hidden by someone else; its binding still says true

        // The answer goes to false and back with one poll in each state, so the watch meets both
        // changes while the panel itself is inactive. A watch run by the panel could not have
        // continued.
        binding.isValid = false;
        f.W.Frames(Poll);
        binding.isValid = true;
        f.W.Frames(Poll);
        Assert.True(setter.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("binding")]
    [InlineData("setter")]
    public void A_missing_binding_or_setter_ends_the_watch_quietly_and_nothing_is_switched_after(string missing)
    {
        using var f = new SetterFixture();
        var binding = f.Binding(true);
        var setter = f.ObjectSetter(binding);
        var panel = setter.SceneObject;
        Assert.Equal(1, f.Manager.WatchCount);

        if (missing == "binding")
            binding.Destroy();
        else
            setter.Destroy();
        binding.isValid = false; // even a destroyed binding's answer changing switches nothing
        // Long enough for several polls and for the scheduler's 0.25 s tick, which is what removes
        // a destroyed setter from the list.
        f.W.Seconds(0.3);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(0, f.Manager.WatchCount);
        Assert.Equal(missing == "binding", f.Manager.Setters.Contains(setter)); // a missing setter leaves at the tick
        Assert.Empty(f.W.Log.Entries);
    }

    // A binding that goes missing while its answer stays the same: no poll sees a change, so only presence can end the watch.
    [Theory]
    [InlineData("object setter", "component")]
    [InlineData("object setter", "object")]
    [InlineData("object setter", "object never shown")]
    [InlineData("component setter", "component")]
    [InlineData("component setter", "object")]
    public void A_binding_that_goes_missing_with_an_unchanged_answer_ends_the_watch_quietly_and_is_read_no_more(string setterKind, string destroyed)
    {
        using var f = new SetterFixture();
        // An inactive holder covers a binding whose object has never been active in the world by
        // the time it is destroyed.
        var holder = f.W.Object("binding", active: destroyed != "object never shown");
        var binding = holder.AddComponent<FuncBinding>();
        binding.Answer = () => true;
        var target = f.W.Object("target").AddComponent<Host>();
        Setter setter;
        if (setterKind == "object setter")
        {
            setter = f.ObjectSetter(binding);
        }
        else
        {
            var switcher = f.W.Add<ComponentActiveSetter>("switch");
            switcher.binding = binding;
            switcher.component = target;
            switcher.SceneObject.SetActive(true);
            setter = switcher;
        }
        f.W.Seconds(0.5);
        Assert.Equal(1, f.Manager.WatchCount);

        if (destroyed == "component")
            binding.Destroy();
        else
            holder.Destroy();
        f.W.Seconds(0.5);
        // Reads are counted only after half a second, since the watch may notice the loss a little
        // later than the destruction. From then on a whole second must add none.
        int reads = binding.Reads;
        f.W.Seconds(1);

        Assert.Equal(0, f.Manager.WatchCount);
        Assert.Equal(reads, binding.Reads);
        Assert.True(setterKind == "object setter" ? setter.SceneObject.ActiveSelf : target.Enabled);
        Assert.Empty(f.W.Log.Entries);
    }

    [Fact]
    public void Without_a_binding_activation_keeps_the_object_as_it_is_and_the_watch_ends_at_once()
    {
        using var f = new SetterFixture();
        // The out-clip is supplied so that the missing player below proves something: with no
        // binding there is no answer to apply, and no hide transition is prepared.
        var setter = f.ObjectSetter(null, clipOut: SetterFixture.Slide("out"));
        Assert.True(setter.SceneObject.ActiveSelf);
        Assert.Null(setter.SceneObject.GetComponent<AnimationPlayer>());
        Assert.Equal(0, f.Manager.WatchCount);
        Assert.Empty(f.W.Log.Entries);
    }
}
