/*
 * Checks the actions that show or hide objects and switch components on or off, above all how they
 * deal with transition clips, missing entries and lookups by name. Action creates one, fills in
 * its fields and then activates it; Run starts it on a separate Host and returns the routine,
 * whose IsDone tells whether the action is still waiting. Showing finishes at once while its clip
 * plays on, whereas hiding waits for each clip before it goes to the next object. Tests let just
 * enough time pass to catch the state between two of these steps.
 */
using System.Collections;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>Showing and hiding objects and components: the rows not covered in <see cref="SceneActionTests"/>.</summary>
public class ActivationActionTests
{
    /// <summary>
    /// The routine runs at once up to its first wait, so an action that never waits is already done
    /// when this returns. Each call makes a new runner object, so runs do not share a scheduler.
    /// </summary>
    private static Routine Run(World w, ActionBase action) => w.Object("runner").AddComponent<Host>().StartRoutine(action.StartAction(null))!;

    /// <summary>
    /// The fields are set before activation, so an action that reads them in its first frame finds
    /// them filled in.
    /// </summary>
    private static T Action<T>(World w, Action<T> setUp) where T : ActionBase, new()
    {
        var action = w.Add<T>(typeof(T).Name);
        setUp(action);
        action.SceneObject.SetActive(true);
        return action;
    }

    [Fact]
    public void A_reversed_clip_plays_from_its_end_back_to_its_start_when_showing_too()
    {
        using var w = new World();
        var panel = w.Object("panel", active: false);
        var action = Action<EnableGameObjectAction>(w, a =>
        {
            a.objects.Add(panel);
            a.TransitionAnimation = SetterFixture.Slide("fade");
            a.IsMainMenuTransition = true;
        });

        // Showing does not wait for the clip: the routine is done while the clip is still at its
        // start.
        Assert.True(Run(w, action).IsDone);
        Assert.True(panel.ActiveSelf);
        var state = panel.GetComponent<AnimationPlayer>()!["fade"]!;
        // Played in reverse, the clip starts at its full length with speed -1, so the panel begins
        // at x = 100 and ends at 0.
        Assert.Equal((-1f, state.Length), (state.Speed, state.Time));
        Assert.Equal(100, panel.Transform.LocalPosition.X, 3);
        w.Seconds(0.3);
        Assert.False(state.IsPlaying);
        Assert.Equal(0, panel.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Hides_with_a_clip_go_one_object_after_another_and_an_object_not_visible_goes_off_at_once_without_it()
    {
        using var w = new World();
        var a = w.Object("a");
        var hiddenParent = w.Object("hidden", active: false);
        var b = w.Object("b", hiddenParent);
        var gone = w.Object("gone");
        gone.Destroy();
        var c = w.Object("c");
        var action = Action<EnableGameObjectAction>(w, x =>
        {
            // The four entries cover the cases: a is visible and hides with the clip, b sits under
            // an inactive parent, gone is already destroyed, and c has to wait its turn.
            x.objects.AddRange([a, b, gone, c]);
            x.IsEnable = false;
            x.TransitionAnimation = SetterFixture.Slide("out");
        });
        var run = Run(w, action);

        Assert.True(a.ActiveSelf);
        Assert.Null(c.GetComponent<AnimationPlayer>()); // c's clip waits for a's
        w.Seconds(0.3);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // No player was added to b, which shows that it was switched off without the clip.
        Assert.Null(b.GetComponent<AnimationPlayer>());
        Assert.True(c.GetComponent<AnimationPlayer>()!.IsPlaying("out"));
        Assert.False(run.IsDone);
        // Two clips one after the other need two waits of 0.3 s, and the routine ends only once
        // the second has switched c off.
        w.Seconds(0.3);
        Assert.False(c.ActiveSelf);
        Assert.True(run.IsDone);
        Assert.True(action.IsDone);
    }

    [Fact]
    public void A_player_that_already_holds_the_clip_plays_its_own_and_an_added_player_stays()
    {
        using var w = new World();
        var panel = w.Object("panel");
        // Both clips are called fade but last 0.5 s and 0.1 s. After 0.3 s the action's clip would
        // be over, so a routine still running shows that the player's own clip was used.
        var own = SetterFixture.Slide("fade", 0.5f);
        panel.AddComponent<AnimationPlayer>().AddClip(own);
        var action = Action<EnableGameObjectAction>(w, a =>
        {
            a.objects.Add(panel);
            a.IsEnable = false;
            a.TransitionAnimation = SetterFixture.Slide("fade", 0.1f);
        });
        var run = Run(w, action);
        w.Seconds(0.3);
        Assert.False(run.IsDone); // the player's own half-second clip of that name plays
        w.Seconds(0.3);
        Assert.True(run.IsDone);
        Assert.Same(own, panel.GetComponent<AnimationPlayer>()!["fade"]!.Clip);
    }

    [Fact]
    public void EnableComponentAction_writes_the_flag_to_every_listed_component_and_skips_missing_ones()
    {
        using var w = new World();
        var first = w.Object("first").AddComponent<Host>();
        var gone = w.Object("gone").AddComponent<Host>();
        gone.Destroy();
        var last = w.Object("last").AddComponent<Host>();
        // The last component starts disabled, so writing false leaves it as it is; the second run
        // with true then has to change both.
        last.Enabled = false;
        var action = Action<EnableComponentAction>(w, a =>
        {
            a.objects.AddRange([first, null!, gone, last]);
            a.IsEnable = false;
        });

        Assert.True(Run(w, action).IsDone);
        Assert.Equal((false, false), (first.Enabled, last.Enabled));
        action.IsEnable = true;
        Run(w, action);
        Assert.Equal((true, true), (first.Enabled, last.Enabled));
        Assert.True(action.IsDone);
    }

    [Fact]
    public void The_by_name_action_looks_its_names_up_among_active_objects_when_it_starts_and_keeps_that_list()
    {
        using var w = new World();
        var menu = w.Object("Menu");
        var asleep = w.Object("Popup", active: false);
        var action = Action<EnableGameObjectByNameAction>(w, a =>
        {
            // Of the three names only Menu is active at the lookup: Popup is inactive and Nowhere
            // does not exist yet, so neither enters the list.
            a.objectsbyname = ["Menu", "Popup", "Nowhere"];
            a.objects.Add(w.Object("Configured")); // discarded by the lookup
            a.IsEnable = false;
        });
        w.Frames(1); // the first frame: the lookup

        Assert.Equal([menu], action.objects);
        asleep.SetActive(true); // active now, but the lookup is over
        w.Object("Nowhere");
        Assert.True(Run(w, action).IsDone);
        Assert.False(menu.ActiveSelf);
        Assert.True(asleep.ActiveSelf);

        // Menu is inactive by now, so a fresh search among active objects would miss it. It can be
        // shown again only because the list from the first lookup is kept.
        action.IsEnable = true;
        Run(w, action);
        Assert.True(menu.ActiveSelf);
        Assert.Equal([menu], action.objects);
    }

    [Fact]
    public void The_by_name_action_started_before_its_first_frame_looks_up_at_that_start()
    {
        using var w = new World();
        var menu = w.Object("Menu");
        // The inactive parent keeps the action from getting a first frame, so the lookup has to
        // happen inside the start itself.
        var action = w.Add<EnableGameObjectByNameAction>("byName", w.Object("inactive", active: false));
        action.objectsbyname = ["Menu"];
        action.IsEnable = false;

        Assert.True(Run(w, action).IsDone); // its own object never started
        Assert.False(menu.ActiveSelf);
        Assert.Equal([menu], action.objects);
    }

    [Fact]
    public void A_hide_whose_object_is_destroyed_while_its_clip_plays_goes_on_at_the_next_poll()
    {
        using var w = new World();
        var panel = w.Object("panel");
        var next = w.Object("next");
        var action = Action<EnableGameObjectAction>(w, a =>
        {
            a.objects.AddRange([panel, next]);
            a.IsEnable = false;
            a.TransitionAnimation = SetterFixture.Slide("out", 1f);
        });
        var run = Run(w, action);
        w.Frames(2);

        panel.Destroy(); // its player goes with it and will never report the clip stopped
        // Only six frames, about 0.09 s, have passed by now. The one-second clip cannot have ended
        // by itself, so the next object's clip started because the destroyed panel was noticed.
        w.Frames(4);

        Assert.True(next.GetComponent<AnimationPlayer>()!.IsPlaying("out"));
        // The second object's clip is still playing, and the hide waits for it as usual.
        Assert.False(run.IsDone);
    }
}
