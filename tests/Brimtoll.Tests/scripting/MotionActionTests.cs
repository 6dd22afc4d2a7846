/*
 * Tests the actions that change something over time: sliding a UI element, playing an animation
 * clip and changing the global time scale. Small helpers build a configured action in a World, and
 * Run starts its routine on a separate Host object. Starting carries out the first pass
 * immediately, so many tests assert a result before any frame has run. After that, frames of 1/64
 * s are stepped by hand, which makes positions exact and puts quarter-second polls on every
 * sixteenth frame. Bad setups are checked by their log line together with the done flag, because
 * the action must still finish.
 */
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>The slide, clip and time-scale actions: the rows not covered in <see cref="SceneActionTests"/>.</summary>
public class MotionActionTests
{
    /// <summary>
    /// The routine is returned so that a test can look at its end separately from the action's done
    /// flag. It lives on its own runner object, so destroying an element or a player in a test does
    /// not stop the routine itself.
    /// </summary>
    private static Routine Run(World w, ActionBase action) => w.Object("runner").AddComponent<Host>().StartRoutine(action.StartAction(null))!;

    private static MoveRectTransformAction Slide(World w, Vector2 from, Vector2 to, float speed, bool transition = true)
    {
        // The ui flag gives the object the RectTransform that the action moves. Position, target
        // and speed are all set before the action can be started.
        var element = new SceneObject(w.Runtime, "card", ui: true).RectTransform!;
        element.AnchoredPosition = from;
        var action = w.Add<MoveRectTransformAction>("slide");
        action.rectTransform = element;
        action.newPosition = to;
        action.speed = speed;
        action.UseTransition = transition;
        action.SceneObject.SetActive(true);
        return action;
    }

    /// <summary>
    /// The band is open at both ends, so x = 400 and x = -400 already count as outside and jump in
    /// the first pass. The last row starts inside, at 0, where the missing transition alone causes
    /// the jump.
    /// </summary>
    [Theory]
    [InlineData(-400f, true)]
    [InlineData(-1000f, true)]
    [InlineData(400f, true)]
    [InlineData(650f, true)]
    [InlineData(0f, false)] // no transition: one jump
    public void An_element_outside_the_band_or_without_transition_is_put_at_the_target_in_the_first_pass(float x, bool transition)
    {
        using var w = new World();
        var action = Slide(w, new Vector2(x, 10), new Vector2(-900, 50), 2000, transition);

        Assert.True(Run(w, action).IsDone);
        Assert.Equal(new Vector2(-900, 50), action.rectTransform!.AnchoredPosition);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void A_slide_advances_on_scaled_time_and_snaps_to_the_target_on_the_first_pass_outside_the_band()
    {
        using var w = new World();
        var action = Slide(w, Vector2.Zero, new Vector2(1000, 0), 2000);
        var element = action.rectTransform!;
        var run = Run(w, action);

        w.Frames(1);
        Assert.Equal(31.25f, element.AnchoredX); // 2000 units a second, 1/64 s
        Time.TimeScale = 0;
        w.Frames(5);
        Assert.Equal(31.25f, element.AnchoredX); // stalls while time stands still
        Time.TimeScale = 0.5f;
        // At half time scale each frame moves 2000 / 64 / 2 = 15.625 units, so two frames add
        // 31.25 to the earlier 31.25.
        w.Frames(2);
        Assert.Equal(62.5f, element.AnchoredX);
        Time.TimeScale = 1;
        // Ten full frames add 312.5 to 62.5 and give 375, still below 400. The next step is the
        // first to leave the band, and the element then goes straight to x = 1000 without sliding
        // the remaining distance.
        w.Frames(10);
        Assert.Equal(375f, element.AnchoredX);
        Assert.False(run.IsDone);
        w.Frames(1); // 406.25 would be outside
        Assert.Equal(new Vector2(1000, 0), element.AnchoredPosition);
        Assert.True(action.IsDone);
    }

    [Fact]
    public void A_slide_to_a_target_inside_the_band_ends_at_the_target_after_the_time_it_needs_and_a_second_more()
    {
        using var w = new World();
        // A target inside the band cannot end the slide by leaving it, so a time limit has to. The
        // straight distance is about 302.7 units, or 3.03 s at 100 units a second, and the extra
        // second puts the end near 4.03 s, between the two checks.
        var action = Slide(w, Vector2.Zero, new Vector2(300, 40), 100); // 304.1 units: 3.04 s, ended by 4.04 s
        var run = Run(w, action);

        w.Seconds(4);
        Assert.False(run.IsDone);
        Assert.InRange(Vector2.Distance(action.rectTransform!.AnchoredPosition, new Vector2(300, 40)), 0f, 100f / 64); // arrived: within a frame's step
        w.Seconds(0.1);
        Assert.True(action.IsDone);
        // Before the end the element may be up to one step of 1.5625 units off; finishing sets the
        // exact target, so this comparison needs no tolerance.
        Assert.Equal(new Vector2(300, 40), action.rectTransform.AnchoredPosition);
        var line = Assert.Single(w.Log.Errors);
        Assert.StartsWith("slide (MoveRectTransformAction): the target x 300 lies inside the band -400 < x < 400", line);
    }

    [Fact]
    public void A_slide_without_an_element_is_done_at_once()
    {
        using var w = new World();
        var action = Slide(w, Vector2.Zero, new Vector2(1000, 0), 10);
        // The action keeps its reference to the element, so this covers a destroyed element and
        // not an unset field.
        action.rectTransform!.SceneObject.Destroy();
        Assert.True(Run(w, action).IsDone);
    }

    /// <summary>
    /// Clips are registered in the order given, which matters to the test on the choice of clip.
    /// AnimationClip is left unset, so a test that wants a certain clip must assign it before
    /// calling Run.
    /// </summary>
    private static (PlayAnimationAction Action, AnimationPlayer Player) Play(World w, params AnimationClip[] clips)
    {
        var player = w.Object("obj").AddComponent<AnimationPlayer>();
        foreach (var clip in clips)
            player.AddClip(clip);
        var action = w.Add<PlayAnimationAction>("play");
        action.AnimationComponent = player;
        action.SceneObject.SetActive(true);
        return (action, player);
    }

    [Theory]
    [InlineData("no player", "play (PlayAnimationAction): no animation player is set, so nothing is played.")]
    [InlineData("unregistered clip", "play (PlayAnimationAction): the player holds no clip named other, so nothing is played.")]
    [InlineData("no clips", "play (PlayAnimationAction): no clip is set and the player holds none to choose from, so nothing is played.")]
    public void Nothing_to_play_is_logged_once_and_the_action_is_done(string fault, string line)
    {
        using var w = new World();
        // The case without clips needs an empty player; the other two start from a valid setup
        // with one clip and then break a single part of it, so just one fault is present at a
        // time.
        var (action, player) = fault == "no clips" ? Play(w) : Play(w, SetterFixture.Slide("slide"));
        if (fault == "no player")
            action.AnimationComponent = null;
        if (fault == "unregistered clip")
            action.AnimationClip = SetterFixture.Slide("other");

        Assert.True(Run(w, action).IsDone);
        Assert.Equal([line], w.Log.Errors);
        Assert.False(player.IsAnyPlaying);
    }

    [Fact]
    public void With_one_clip_and_none_configured_that_clip_is_played_and_kept()
    {
        using var w = new World();
        var only = SetterFixture.Slide("only");
        var (action, player) = Play(w, only);
        // Without the wait the action is done in its first pass while the clip still plays, so
        // both states can be checked together. The chosen clip is written back into the action's
        // own field.
        action.WaitForFinish = false;
        Assert.True(Run(w, action).IsDone);
        Assert.True(player.IsPlaying("only"));
        Assert.Same(only, action.AnimationClip);
    }

    [Fact]
    public void The_choice_of_clip_never_falls_on_the_last_one_of_the_players_order()
    {
        var chosen = new HashSet<string>();
        // Seeds 1 to 40 vary the random choice. Collecting the names in a set shows both halves of
        // the rule: c must be absent, and a and b must each turn up at least once. Sorting is
        // needed because a set promises no order.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var w = new World(seed);
            var (action, _) = Play(w, SetterFixture.Slide("a"), SetterFixture.Slide("b"), SetterFixture.Slide("c"));
            action.WaitForFinish = false;
            Run(w, action);
            chosen.Add(action.AnimationClip!.Name);
        }
        Assert.Equal(["a", "b"], chosen.Order());
    }

    [Fact]
    public void An_instant_clip_shows_its_end_pose_at_once_and_the_action_is_done_at_the_first_poll_that_finds_it_stopped()
    {
        using var w = new World();
        var clip = SetterFixture.Slide("slide", 2f);
        var (action, player) = Play(w, clip);
        action.AnimationClip = clip;
        action.IsInstant = true;
        var run = Run(w, action);

        // The slide's end position, x = 100, is reached before any frame runs, although the clip
        // lasts 2 s.
        Assert.Equal(100, player.SceneObject.Transform.LocalPosition.X, 3);
        // Polls come every 16 frames, so after 15 frames the clip has stopped but the action has
        // not yet looked again.
        w.Frames(15);
        Assert.False(player.IsPlaying("slide"));
        Assert.False(run.IsDone);
        w.Frames(1); // the poll at 0.25 s
        Assert.True(action.IsDone);
    }

    [Fact]
    public void Waiting_for_a_clip_whose_player_is_destroyed_ends_at_the_next_poll()
    {
        using var w = new World();
        var clip = SetterFixture.Slide("slide", 5f);
        var (action, player) = Play(w, clip);
        action.AnimationClip = clip;
        var run = Run(w, action);
        w.Frames(4);

        // Only the player component is destroyed, at frame 4. The following 16 frames carry the
        // run to frame 20, past the poll at frame 16. The clip would have lasted 5 s, so the early
        // end comes from the missing player.
        player.Destroy();
        w.Frames(16);

        Assert.True(run.IsDone);
        Assert.True(action.IsDone);
    }

    [Fact]
    public void A_slide_whose_element_is_destroyed_on_the_way_is_done_at_its_next_frame()
    {
        using var w = new World();
        var action = Slide(w, Vector2.Zero, new Vector2(1000, 0), 100);
        var run = Run(w, action);
        // Three frames move the element about 4.7 units, far from the edge of the band, so the
        // slide cannot have finished by itself when the element is destroyed.
        w.Frames(3);
        action.rectTransform!.SceneObject.Destroy();
        w.Frames(1);
        Assert.True(run.IsDone);
    }

    private static SetTimeScaleAction TimeScale(World w, float target, bool immediate, float lerp = 1)
    {
        var action = w.Add<SetTimeScaleAction>("time");
        action.TargetTimeScale = target;
        action.IsImmediate = immediate;
        action.LerpSpeed = lerp;
        action.SceneObject.SetActive(true);
        return action;
    }

    [Fact]
    public void An_immediate_time_scale_of_0_pauses_scaled_time_at_once_and_is_done_in_the_same_pass()
    {
        using var w = new World();
        var action = TimeScale(w, 0, immediate: true);
        Assert.True(Run(w, action).IsDone);
        Assert.Equal(0f, Time.TimeScale);
        // Taken after the action has run: eight more frames must leave scaled time at exactly this
        // value.
        double scaled = Time.ScaledTime;
        w.Frames(8);
        Assert.Equal(scaled, Time.ScaledTime);
    }

    [Fact]
    public void A_gradual_change_that_one_step_completes_sets_the_exact_target_at_the_next_poll()
    {
        using var w = new World();
        const double frame = 1.0 / 60;
        // A frame has to pass first because each step is sized by the last frame's length. With
        // speed 1000 the share is 1000 / 60, about 16.7, and the result of exactly 0.5 shows that
        // it is capped at the full distance.
        w.Clock.Step(frame);
        var action = TimeScale(w, 0.5f, immediate: false, lerp: 1000);
        var run = Run(w, action);

        Assert.Equal(0.5f, Time.TimeScale);
        // A quarter second is 15 frames of 1/60 s. The checks after 14 and 16 frames leave one
        // frame of room on either side for rounding in the summed time.
        w.Clock.Run(14, frame);
        Assert.False(run.IsDone);
        w.Clock.Run(2, frame);
        Assert.True(action.IsDone);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_slow_gradual_change_steps_once_every_quarter_second_by_the_last_frames_share()
    {
        using var w = new World();
        w.Frames(1);
        var action = TimeScale(w, 0, immediate: false, lerp: 1);
        var run = Run(w, action);

        // The first step happens as the routine starts: 1 minus 1/64 is 0.984375. The second, 16
        // frames later, takes 1/64 of what is left and gives about 0.968994. The share uses the
        // real frame length, as a frame shortened by the new time scale would give about 0.96923.
        float expected = 1f - 1f / 64;
        Assert.Equal(expected, Time.TimeScale);
        w.Frames(16);
        expected -= expected / 64;
        Assert.Equal(expected, Time.TimeScale, 6);
        // Fifteen more frames stay short of the next poll, so the value must not move; a change
        // made in every frame would show here.
        w.Frames(15);
        Assert.Equal(expected, Time.TimeScale, 6);
        Assert.False(run.IsDone);
    }

    [Fact]
    public void A_negative_target_is_logged_and_leaves_the_time_scale_alone()
    {
        using var w = new World();
        // The starting value differs from the usual 1, so an action that reset the scale to its
        // default, or cut the negative target to 0, would be noticed.
        Time.TimeScale = 0.75f;
        var action = TimeScale(w, -1, immediate: true);
        Assert.True(Run(w, action).IsDone);
        Assert.Equal(0.75f, Time.TimeScale);
        Assert.Equal(["time (SetTimeScaleAction): the target time scale -1 is not a number of at least 0, so the time scale is left as it is."], w.Log.Errors);
    }
}
