/*
 * Tests clip playback on AnimationPlayer: posing, speed, time scale, events, activation and
 * reduced motion. A test usually builds a card in a TestWorld, plays a clip through the player,
 * steps whole frames and reads the resulting pose. A frame advances 1/64 s, so the card's 0.25 s
 * clip takes 16 frames and moves x by -25 in each; the expected positions follow from that. Play
 * and a change of Time on a playing state pose the object at once, while advancing and stopping
 * happen on frames.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class AnimationPlayerTests
{

    /// <summary>A card element with a player holding a 0.25 s clip moving it from x 0 to x −400.</summary>
    private static (RectTransform Card, AnimationPlayer Player) Card(TestWorld w, string clipName = "swipeleft")
    {
        var card = w.Element("card", 0, 0, 100, 100).RectTransform!;
        card.AnchoredPosition = Vector2.Zero;
        var player = card.SceneObject.AddComponent<AnimationPlayer>();
        // The empty path aims the curve at the player's own object; other paths name descendants.
        player.AddClip(new AnimationClip(clipName, 0.25f).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(0.25f, -400)), clipName);
        return (card, player);
    }

    [Fact]
    public void At_speed_one_a_clip_poses_each_frame_reaches_its_end_pose_stops_and_rewinds()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        Assert.True(player.Play("swipeleft"));
        Assert.True(player.IsPlaying("swipeleft"));
        // Eight frames are 0.125 s, half the clip, hence x -200.
        w.Frames(8);
        Assert.Equal(-200, card.AnchoredX, 3);
        Assert.Equal(0.125f, player["swipeleft"]!.Time, 5);
        w.Frames(8);
        Assert.Equal(-400, card.AnchoredX, 3);
        Assert.False(player.IsPlaying("swipeleft"));
        // Stopping rewinds the state's time but not the card, which stays at -400 in its end pose.
        Assert.Equal(0, player["swipeleft"]!.Time);

        // Played again at speed 1, it starts over from the start.
        player.Play("swipeleft");
        // Play itself applies the pose at time 0, before a frame has run.
        Assert.Equal(0, card.AnchoredX, 3);
        w.Frames(4);
        Assert.Equal(-100, card.AnchoredX, 3);
    }

    [Fact]
    public void PlayOnActivate_plays_the_clip_from_its_start_on_every_activation()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        player.PlayOnActivate = "swipeleft";
        // The player was already active when PlayOnActivate was set, so the object is switched off
        // and on to trigger it.
        card.SceneObject.SetActive(false);
        card.SceneObject.SetActive(true);
        Assert.True(player.IsPlaying("swipeleft"));
        Assert.Equal(0, card.AnchoredX, 3);
        // Sixteen frames finish the clip, so the second activation has to bring the card back from
        // its end pose to 0.
        w.Frames(16);
        Assert.Equal(-400, card.AnchoredX, 3);
        card.SceneObject.SetActive(false);
        card.SceneObject.SetActive(true);
        Assert.Equal(0, card.AnchoredX, 3);
        Assert.True(player.IsPlaying("swipeleft"));
    }

    [Fact]
    public void Backwards_from_its_end_a_clip_runs_to_its_start_pose_and_stops()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        var state = player.GetState("swipeleft")!;
        // Speed and time are set before Play because Play poses at the current time. From time 0 a
        // backwards clip would have no way left to run.
        state.Speed = -1;
        state.Time = state.Length;
        player.Play("swipeleft");
        Assert.Equal(-400, card.AnchoredX, 3); // posed at once
        w.Frames(4);
        Assert.Equal(-300, card.AnchoredX, 3);
        // Four frames have brought the card from -400 to -300, and the remaining twelve complete
        // the 0.25 s.
        w.Frames(12);
        Assert.Equal(0, card.AnchoredX, 3);
        Assert.False(state.IsPlaying);
        Assert.Equal(0, state.Time);
    }

    [Fact]
    public void At_speed_zero_a_clip_holds_its_pose_keeps_playing_and_follows_a_set_time()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        var state = player["swipeleft"]!;
        state.Speed = 0;
        state.Time = 0.1f;
        player.Play("swipeleft");
        // Thirty frames are nearly twice the clip's length, so a state that advanced at all would
        // have ended. The pose holds at 0.1 / 0.25 of -400, which is -160.
        w.Frames(30);
        Assert.True(state.IsPlaying);
        Assert.Equal(-160, card.AnchoredX, 3);

        state.Time = 0.2f; // scrubbing
        // No frame has run since the time was set, so the setter itself must move the card of a
        // playing state.
        Assert.Equal(-320, card.AnchoredX, 3);
        w.Frames(1);
        Assert.Equal(-320, card.AnchoredX, 3);

        state.Speed = 1; // released: runs on to the end
        // From 0.2 s there are 0.05 s left, and four frames cover 0.0625 s, enough to pass the
        // end.
        w.Frames(4);
        Assert.False(state.IsPlaying);
        Assert.Equal(-400, card.AnchoredX, 3);
    }

    [Fact]
    public void A_clip_posed_at_its_end_rests_there_after_its_object_is_deactivated()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        var state = player["swipeleft"]!;
        state.Time = state.Length;
        // With speed 0 the state does not advance, so resting at the end does not count as
        // finishing and the clip goes on playing.
        state.Speed = 0;
        player.Play("swipeleft");
        // Switching the object off must neither rewind the state nor undo the pose; PlayOnActivate
        // is not set, so switching it on does not restart the clip either.
        card.SceneObject.SetActive(false);
        Assert.Equal(-400, card.AnchoredX, 3);
        w.Frames(5);
        card.SceneObject.SetActive(true);
        w.Frames(5);
        Assert.Equal(-400, card.AnchoredX, 3);
        Assert.True(state.IsPlaying);
    }

    [Fact]
    public void Setting_a_time_on_a_stopped_clip_moves_nothing_until_it_is_played()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        var state = player["swipeleft"]!;
        state.Time = state.Length;
        // The time is only stored while the state is stopped, so the card has not moved.
        Assert.Equal(0, card.AnchoredX);
        // At its end with speed 1: the end pose shows at once and the next frame stops it.
        player.Play("swipeleft");
        Assert.Equal(-400, card.AnchoredX, 3);
        w.Frames(1);
        Assert.False(state.IsPlaying);
        Assert.Equal(-400, card.AnchoredX, 3);
    }

    [Fact]
    public void Scaled_time_drives_playback()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        // At double speed four frames advance the clip by 0.125 s, half its length.
        player["swipeleft"]!.Speed = 2;
        player.Play("swipeleft");
        w.Frames(4);
        Assert.Equal(-200, card.AnchoredX, 3);
        Time.TimeScale = 0;
        w.Frames(10);
        Assert.Equal(-200, card.AnchoredX, 3);
        // Half time scale and double speed cancel out, so four frames add the usual -100 to the
        // -200 already reached.
        Time.TimeScale = 0.5f;
        w.Frames(4);
        Assert.Equal(-300, card.AnchoredX, 3);
    }

    [Fact]
    public void Clips_keep_their_order_names_and_states_and_playing_one_stops_the_others()
    {
        using var w = new TestWorld();
        // The object stays inactive while its clips are set up and is switched on just before the
        // first Play.
        var obj = w.Object("o", active: false);
        var player = obj.AddComponent<AnimationPlayer>();
        var a = new AnimationClip("a", 1);
        var b = new AnimationClip("b", 1);
        player.Clips.Add(a); // authored: held under its own name, first
        player.AddClip(b, "b");
        // The same clip under a second name gets a state of its own, so two clips make three
        // states.
        player.AddClip(a, "again");
        Assert.Equal(new[] { "a", "b", "again" }, player.States.Select(s => s.Name));
        Assert.Equal(3, player.ClipCount);
        Assert.Same(b, player.GetClip(1));
        Assert.True(player.HasClip("again"));
        Assert.Null(player.GetState("missing"));
        // An unknown name makes Play return false and GetState return null; neither throws.
        Assert.False(player.Play("missing"));

        var replacement = new AnimationClip("other", 2);
        // Adding under a name already in use replaces the clip in its place: "b" stays second and
        // its length goes from 1 to 2.
        player.AddClip(replacement, "b");
        Assert.Equal(new[] { "a", "b", "again" }, player.States.Select(s => s.Name));
        Assert.Equal(2, player["b"]!.Length);

        obj.SetActive(true);
        player.Play("a");
        w.Frames(2);
        player.Play("b");
        Assert.False(player.IsPlaying("a"));
        // Clip "a" had run for two frames; starting "b" both stops it and rewinds it to 0.
        Assert.Equal(0, player["a"]!.Time);
        Assert.True(player.IsPlaying("b"));
        player.Stop("b");
        Assert.False(player.IsAnyPlaying);
    }

    /// <summary>
    /// The keys run from 0 to 100 over one second. The eased rows fit quadratic curves: EaseIn at
    /// 0.5 gives 0.5² = 25 %, and EaseInOut at 0.25 gives 2 × 0.25² = 12.5 %. Constant keeps the
    /// earlier key's value up to the next key, and times outside the keys take the nearest end
    /// value.
    /// </summary>
    public static TheoryData<Interpolation, float, float> Eases() => new()
    {
        { Interpolation.Linear, 0.25f, 25f },
        { Interpolation.EaseIn, 0.5f, 25f },
        { Interpolation.EaseOut, 0.5f, 75f },
        { Interpolation.EaseInOut, 0.25f, 12.5f },
        { Interpolation.EaseInOut, 0.75f, 87.5f },
        { Interpolation.Constant, 0.99f, 0f },
        { Interpolation.Linear, -1f, 0f },
        { Interpolation.Linear, 5f, 100f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Curves_interpolate_between_keys_and_hold_outside_them(Interpolation ease, float time, float expected)
    {
        // The interpolation is given on the first key and shapes the stretch from that key to the
        // next.
        var curve = new AnimationCurve("", AnimatedProperty.Alpha, new Keyframe(0, 0, ease), new Keyframe(1, 100));
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void Curves_need_keys_in_time_order()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve("", AnimatedProperty.Alpha));
        // The keys are not sorted on the caller's behalf: a later time placed first is refused.
        Assert.Throws<ArgumentException>(() => new AnimationCurve("", AnimatedProperty.Alpha, new Keyframe(1, 0), new Keyframe(0, 1)));
        // A clip created without a length takes it from its last key, here 2.
        Assert.Equal(2f, new AnimationClip("c").AddCurve("", AnimatedProperty.Rotation, new Keyframe(0, 0), new Keyframe(2, 1)).Length);
    }

    [Fact]
    public void Curves_drive_descendants_by_path_position_rotation_scale_and_alpha()
    {
        using var w = new TestWorld();
        var root = w.Object("root");
        var face = w.Object("Face", root);
        // The label is made as a UI object because the AnchoredY curve needs a RectTransform.
        var label = new SceneObject(w.Runtime, "Label", face, ui: true);
        var text = label.AddComponent<TextField>();
        var image = label.AddComponent<Image>();
        var player = root.AddComponent<AnimationPlayer>();
        // Paths are object names below the player, joined with slashes. The curve for
        // "Nobody/Here" matches no object, and the other curves must still apply.
        var clip = new AnimationClip("pose", 1)
            .AddCurve("Face", AnimatedProperty.LocalX, new Keyframe(0, 0), new Keyframe(1, 10))
            .AddCurve("Face", AnimatedProperty.LocalY, new Keyframe(0, 0), new Keyframe(1, 20))
            .AddCurve("Face", AnimatedProperty.Rotation, new Keyframe(0, 0), new Keyframe(1, 90))
            .AddCurve("Face/Label", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(1, 3))
            .AddCurve("Face/Label", AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(1, 0))
            .AddCurve("Face/Label", AnimatedProperty.AnchoredY, new Keyframe(0, 0), new Keyframe(1, -50))
            .AddCurve("Nobody/Here", AnimatedProperty.ScaleX, new Keyframe(0, 7));
        // Added without a name, the clip is held under its own, "pose".
        var state = player.AddClip(clip);
        state.Speed = 0;
        state.Time = 0.5f;
        player.Play("pose");
        // Halfway through, each position curve has set its own axis and left z at 0.
        Assert.Equal(new Vector3(5, 10, 0), face.Transform.LocalPosition);
        Assert.Equal(45, face.Transform.LocalRotation, 3);
        // Scale drives x and y together, from 1 to 2 at the midpoint, and leaves z at 1.
        Assert.Equal(new Vector3(2, 2, 1), label.Transform.LocalScale);
        Assert.Equal(0.5f, text.DrawColor.A, 3);
        Assert.Equal(0.5f, image.DrawColor.A, 3);
        Assert.Equal(-25, label.RectTransform!.AnchoredY, 3);
    }

    [Fact]
    public void An_alpha_curve_fades_the_whole_subtree_and_scales_the_authored_alphas()
    {
        using var w = new TestWorld();
        var card = new SceneObject(w.Runtime, "Card", ui: true);
        var face = card.AddComponent<Image>();
        var divider = new SceneObject(w.Runtime, "Divider", card, ui: true).AddComponent<Image>();
        // The Face object between card and mark has no graphic of its own, so the fade must pass
        // through it to reach the text.
        var mark = new SceneObject(w.Runtime, "Mark", new SceneObject(w.Runtime, "Face", card, ui: true), ui: true).AddComponent<TextField>();
        mark.Color = new Color(0.2f, 0.2f, 0.2f, 0.6f); // authored at 60 %
        var inner = mark.SceneObject.AddComponent<AlphaGroup>();
        inner.Alpha = 0.5f;                             // a group of its own below the faded one
        var player = card.AddComponent<AnimationPlayer>();
        var state = player.AddClip(new AnimationClip("in", 1).AddCurve("", AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(1, 1)));
        state.Speed = 0;
        state.Time = 0.25f;
        player.Play("in");
        Assert.Equal(0.25f, face.DrawColor.A, 3);
        Assert.Equal(0.25f, divider.DrawColor.A, 3);
        // The alphas multiply down the tree: 0.25 from the curve, 0.6 from the text's colour and
        // 0.5 from the inner group give 0.075.
        Assert.Equal(0.25f * 0.6f * 0.5f, mark.DrawColor.A, 3);
        state.Time = 1;
        Assert.Equal(0.6f * 0.5f, mark.DrawColor.A, 3);
        Assert.Equal(0.6f, mark.Color.A, 3);            // the authored colour is never written
        Assert.Equal(1f, face.Color.A);
        // The test added no AlphaGroup to the card, yet posing leaves exactly one there, so
        // repeated poses must reuse it.
        var groups = new List<AlphaGroup>();
        card.GetComponents(groups);
        Assert.Single(groups);
    }

    [Fact]
    public void Events_run_the_players_scene_events_when_playback_reaches_them_in_either_direction()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        var recorder = card.SceneObject.AddComponent<Recorder>();
        // Events sit at both ends and in the middle, so the ones exactly at the start and end
        // times are covered too.
        var clip = new AnimationClip("beats", 0.25f).AddEvent(0, "start").AddEvent(0.125f, "middle").AddEvent(0.25f, "end");
        player.AddClip(clip);
        // A handler runs for the clip event that bears its name, and the recorder notes each call
        // as "Say" plus that name.
        foreach (var name in new[] { "start", "middle", "end" })
        {
            var handler = new AnimationEventHandler { Name = name };
            handler.Calls.Add(recorder, "Say", name);
            player.Events.Add(handler);
        }
        var seen = new List<string>();
        // EventReached reports the same events to code, together with the state that reached them.
        player.EventReached += (s, e) => seen.Add($"{s.Name}:{e.Name}");

        player.Play("beats");
        // Twenty frames go past the clip's 16, which also shows that nothing fires again after it
        // stops.
        w.Frames(20);
        Assert.Equal(new[] { "Say start", "Say middle", "Say end" }, recorder.Calls);
        Assert.Equal(new[] { "beats:start", "beats:middle", "beats:end" }, seen);

        recorder.Calls.Clear();
        var state = player["beats"]!;
        state.Speed = -1;
        // Playing backwards from the end fires the end event first, so the order is reversed.
        state.Time = state.Length;
        player.Play("beats");
        w.Frames(20);
        Assert.Equal(new[] { "Say end", "Say middle", "Say start" }, recorder.Calls);
    }

    [Fact]
    public void Only_active_players_advance()
    {
        using var w = new TestWorld();
        var (card, player) = Card(w);
        player.Play("swipeleft");
        card.SceneObject.SetActive(false);
        // Frames that pass while the object is inactive do not count, so the clip later continues
        // from 0 and not from -100.
        w.Frames(4);
        Assert.Equal(0, card.AnchoredX, 3);
        card.SceneObject.SetActive(true);
        w.Frames(4);
        Assert.Equal(-100, card.AnchoredX, 3);
        player.Destroy();
        // A destroyed player must also leave the runtime's list of advancing players.
        Assert.Equal(0, w.Runtime.Animation.Count);
    }

    [Fact]
    public void Players_switched_off_and_on_in_numbers_leave_exactly_the_active_ones_advancing()
    {
        using var w = new TestWorld();
        var cards = Enumerable.Range(0, 120).Select(_ => Card(w)).ToList();
        foreach (var (_, player) in cards)
            player.Play("swipeleft");
        // Most leave at once (the empty slots outnumber the players), then a few come back.
        for (int i = 0; i < 120; i++)
        {
            // Every fourth card stays on: 30 remain active and 90 leave.
            if (i % 4 != 0)
                cards[i].Card.SceneObject.SetActive(false);
        }
        for (int i = 1; i < 120; i += 8)
            cards[i].Card.SceneObject.SetActive(true);
        // The second loop brings back i = 1, 9, … 113, which are 15 cards, and 30 + 15 = 45.
        Assert.Equal(45, w.Runtime.Animation.Count);
        w.Frames(4);
        // Cards that stayed or came back have moved four frames, to -100. The rest keep the start
        // pose that Play gave them, and a player advanced twice would be at -200.
        for (int i = 0; i < 120; i++)
            Assert.Equal(i % 4 == 0 || i % 8 == 1 ? -100 : 0, cards[i].Card.AnchoredX, 3);
    }

    [Fact]
    public void With_reduced_motion_a_playing_clip_cuts_to_its_end_and_a_held_pose_follows_as_before()
    {
        using var w = new TestWorld();
        w.Runtime.Animation.ReduceMotion = true;
        var (card, player) = Card(w);
        var recorder = card.SceneObject.AddComponent<Recorder>();
        var handler = new AnimationEventHandler { Name = "middle" };
        handler.Calls.Add(recorder, "Ping");
        player.Events.Add(handler);
        var clip = new AnimationClip("beats", 0.25f).AddCurve("", AnimatedProperty.AnchoredY, new Keyframe(0, 0), new Keyframe(0.25f, 50)).AddEvent(0.125f, "middle");
        player.AddClip(clip);

        player.Play("swipeleft");
        // One frame would normally bring the card only to -25.
        w.Frames(1);
        Assert.Equal(-400, card.AnchoredX, 3);                 // its end in one frame
        Assert.False(player.IsPlaying("swipeleft"));

        var back = player["swipeleft"]!;
        back.Speed = -1;
        // The cut follows the direction of play, so a backwards clip set to its end jumps to its
        // start.
        back.Time = 0.25f;
        player.Play("swipeleft");
        w.Frames(1);
        Assert.Equal(0, card.AnchoredX, 3);                    // backwards: its start

        // The event lies at 0.125 s, halfway along the stretch that the cut skips, and its handler
        // must still be called.
        player.Play("beats");
        w.Frames(1);
        Assert.Equal(new[] { "Ping" }, recorder.Calls);        // events on the way still fire

        var held = player["swipeleft"]!;
        // A state at speed 0 is held and not running, so reduced motion has nothing to cut: 0.1 /
        // 0.25 of -400 stays at -160.
        held.Speed = 0;
        held.Time = 0.1f;
        player.Play("swipeleft");
        w.Frames(3);
        Assert.Equal(-160, card.AnchoredX, 3);                 // a drag's pose is not cut
        Assert.True(player.IsPlaying("swipeleft"));

        // Releasing the held state makes it run again, so the cut comes on the first frame in
        // which time moves, after the time scale is back at 1.
        held.Speed = 1;
        w.Runtime.Clock.TimeScale = 0;                         // frozen time holds even a cut
        w.Frames(2);
        Assert.Equal(-160, card.AnchoredX, 3);
        w.Runtime.Clock.TimeScale = 1;
        w.Frames(1);
        Assert.Equal(-400, card.AnchoredX, 3);
    }
}
