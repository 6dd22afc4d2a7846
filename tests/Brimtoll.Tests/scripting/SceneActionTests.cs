/*
 * Runs scene actions one at a time and checks what they change and when they count as finished.
 * Each test makes its own world, sets up an action, activates its object and hands the action's
 * enumerator to a routine on a separate host. A routine that is done before any frame has passed
 * means the action did not wait; otherwise the test steps time until a clip has ended. The last
 * test reads a condition component directly, without a routine.
 */
using System.Collections;
using Brimtoll.Tests.Scripting;
using Engine;

namespace Brimtoll.Tests.Scripting;

public class SceneActionTests
{
    /// <summary>
    /// Despite its name the clip moves local x from 0 to 100, so the final x shows which end of the
    /// clip an object came to rest at.
    /// </summary>
    private static AnimationClip Fade(string name = "fade", float length = 0.25f) =>
        new AnimationClip(name, length).AddCurve("", AnimatedProperty.LocalX, new Keyframe(0, 0), new Keyframe(length, 100));

    /// <summary>
    /// The routine gets a host object of its own, so it does not depend on the action's object or
    /// on the objects the action switches off.
    /// </summary>
    private static Routine Run(World w, ActionBase action) => w.Object("runner").AddComponent<Host>().StartRoutine(action.StartAction(null))!;

    [Fact]
    public void Hiding_without_a_clip_switches_every_listed_object_off_at_once_and_skips_missing_entries()
    {
        using var w = new World();
        var a = w.Object("a");
        var b = w.Object("b");
        var gone = w.Object("gone");
        // Destroyed before it is listed, and placed between the two live objects, so stopping at
        // the missing entry would leave b active.
        gone.Destroy();
        var action = w.Add<EnableGameObjectAction>("hide");
        action.objects.AddRange([a, gone, b]);
        action.IsEnable = false;
        action.SceneObject.SetActive(true);
        var run = Run(w, action);
        Assert.True(run.IsDone);
        Assert.True(action.IsDone);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 100f)] // forwards: ends at the clip's end pose
    [InlineData(true, 0f)]    // backwards from the end: ends at the start pose
    public void Hiding_with_a_clip_adds_a_player_plays_the_clip_and_waits_for_it(bool reversed, float finalX)
    {
        using var w = new World();
        var panel = w.Object("panel");
        var action = w.Add<EnableGameObjectAction>("hide");
        action.objects.Add(panel);
        action.IsEnable = false;
        action.TransitionAnimation = Fade();
        action.IsMainMenuTransition = reversed;
        action.SceneObject.SetActive(true);
        var run = Run(w, action);
        var player = panel.GetComponent<AnimationPlayer>();
        Assert.NotNull(player);
        Assert.True(player.IsPlaying("fade"));
        Assert.True(panel.ActiveSelf);
        // The clip lasts 0.25 s, so the first 0.2 s ends while it is playing and the second, at
        // 0.4 s, after it. The object has to stay active until then, as the clip plays on it.
        w.Seconds(0.2);
        Assert.True(panel.ActiveSelf);
        w.Seconds(0.2);
        Assert.True(run.IsDone);
        Assert.False(panel.ActiveSelf);
        // The pose outlives the hiding: played forwards x ends at 100, played backwards it runs
        // from 100 down to 0.
        Assert.Equal(finalX, panel.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Showing_with_a_clip_does_not_wait_for_it()
    {
        using var w = new World();
        var panel = w.Object("panel", active: false);
        var action = w.Add<EnableGameObjectAction>("show");
        action.objects.Add(panel);
        action.TransitionAnimation = Fade();
        action.SceneObject.SetActive(true);
        var run = Run(w, action);
        // No frame has passed, yet the routine is done while the clip is still playing. Hiding
        // must wait because switching off would cut the clip short; showing has no such need.
        Assert.True(run.IsDone);
        Assert.True(panel.ActiveSelf);
        Assert.True(panel.GetComponent<AnimationPlayer>()!.IsPlaying("fade"));
    }

    [Fact]
    public void PlayAnimationAction_waits_for_the_clip_and_IsInstant_jumps_to_the_end()
    {
        using var w = new World();
        var obj = w.Object("obj");
        var player = obj.AddComponent<AnimationPlayer>();
        var clip = Fade(length: 1f);
        player.AddClip(clip);
        var action = w.Add<PlayAnimationAction>("play");
        action.AnimationComponent = player;
        action.AnimationClip = clip;
        action.SceneObject.SetActive(true);
        var run = Run(w, action);
        // The clip ends at 1 s. At 0.9 s the action must still wait, and by 1.3 s the poll at 1.25
        // s has come even if the one at 1 s was too early.
        w.Seconds(0.9);
        Assert.False(run.IsDone);
        w.Seconds(0.4); // a poll every 0.25 s finds it stopped
        Assert.True(run.IsDone);

        action.IsInstant = true;
        run = Run(w, action);
        Assert.Equal(100, obj.Transform.LocalPosition.X, 2);
        // Leaves room for one more 0.25 s poll, as the instant run may also finish only when a
        // poll finds the player stopped.
        w.Seconds(0.3);
        Assert.True(run.IsDone);
    }

    [Fact]
    public void PlayAnimationAction_without_a_clip_never_picks_the_last_one_and_keeps_its_choice()
    {
        using var w = new World();
        var player = w.Object("obj").AddComponent<AnimationPlayer>();
        // With two clips and the last one ruled out, only "first" can be picked, which makes the
        // expected choice certain.
        player.AddClip(Fade("first"));
        player.AddClip(Fade("second"));
        var action = w.Add<PlayAnimationAction>("play");
        action.AnimationComponent = player;
        action.WaitForFinish = false;
        action.SceneObject.SetActive(true);
        Run(w, action);
        Assert.Equal("first", action.AnimationClip!.Name);
        // Taking the clip out and adding it again puts it after "second". A new pick would now
        // rule it out, so playing "first" again shows that the action kept its earlier choice.
        player.RemoveClip("first");
        player.AddClip(Fade("first"));
        Run(w, action);
        Assert.True(player.IsPlaying("first"));
    }

    [Fact]
    public void SceneEventAction_invokes_its_calls_then_is_done()
    {
        using var w = new World();
        var target = w.Object("target").AddComponent<Counter>();
        var action = w.Add<SceneEventAction>("event");
        action.Calls.Add(target, nameof(Counter.Bump));
        // The same call is listed twice on purpose: a count of 2 shows that entries are run one by
        // one and equal ones are not merged.
        action.Calls.Add(target, nameof(Counter.Bump));
        action.SceneObject.SetActive(true);
        Assert.True(Run(w, action).IsDone);
        Assert.Equal(2, target.Count);
        Assert.True(action.IsDone);
    }

    public sealed class Counter : Component
    {
        public int Count;
        public void Bump() => Count++;
    }

    [Fact]
    public void AnimationPlayingCondition_follows_one_clip_or_any_clip()
    {
        using var w = new World();
        var player = w.Object("obj").AddComponent<AnimationPlayer>();
        player.AddClip(Fade("a"));
        player.AddClip(Fade("b"));
        // ClipName stays unset here, which makes the condition true for whichever clip is playing.
        var any = w.Object("any").AddComponent<AnimationPlayingCondition>();
        any.Player = player;
        var onlyB = w.Object("b").AddComponent<AnimationPlayingCondition>();
        onlyB.Player = player;
        onlyB.ClipName = "b";
        // Inverted, the condition is true while "b" is not playing: true during "a", false once
        // "b" starts.
        onlyB.IsInvert = true;
        Assert.False(any.IsConditionTrue);
        player.Play("a");
        Assert.True(any.IsConditionTrue);
        Assert.True(onlyB.IsConditionTrue);
        player.Play("b");
        Assert.False(onlyB.IsConditionTrue);
        // A missing player reads as nothing playing, so the plain condition gives false and does
        // not throw.
        any.Player = null;
        Assert.False(any.IsConditionTrue);
    }
}
