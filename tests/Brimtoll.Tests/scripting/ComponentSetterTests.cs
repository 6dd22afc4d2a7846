/*
 * Checks the setter that copies a binding's answer into a component's enabled flag. Setter fills
 * in the binding and the component and only then activates the object, which starts a watch in the
 * shared manager. A differing flag is corrected on activation; after that the binding is read only
 * at polls, so the tests count frames in units of Poll. Destroying either the component or the
 * setter has to end the watch.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary><see cref="ComponentActiveSetter"/>: a component's enabled flag kept in step with a binding.</summary>
public class ComponentSetterTests
{
    private const int Poll = SetterFixture.FramesPerPoll;

    private static ComponentActiveSetter Setter(SetterFixture f, Binding binding, Component component)
    {
        var setter = f.W.Add<ComponentActiveSetter>("switch");
        setter.binding = binding;
        setter.component = component;
        setter.SceneObject.SetActive(true);
        return setter;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Activation_takes_the_flag_as_found_the_watch_writes_a_different_binding_at_once_and_later_changes_at_the_next_poll(bool enabled, bool valid)
    {
        using var f = new SetterFixture();
        var target = f.W.Object("target").AddComponent<Host>();
        target.Enabled = enabled;
        var binding = f.Binding(valid);
        Setter(f, binding, target);
        Assert.Equal(valid, target.Enabled);

        // One frame past the first poll the binding flips. Another Poll - 2 frames bring the total
        // to 2 * Poll - 1, one short of the second poll, so the flag must still be old; the next
        // frame changes it.
        f.W.Frames(Poll + 1);
        binding.isValid = !valid;
        f.W.Frames(Poll - 2);
        Assert.Equal(valid, target.Enabled);
        f.W.Frames(1);
        Assert.Equal(!valid, target.Enabled);
    }

    /// <summary>
    /// The watch and the listing end separately: losing the component drops the watch count to 0,
    /// but the setter leaves the list only after it is destroyed too. Neither step may log
    /// anything.
    /// </summary>
    [Fact]
    public void A_destroyed_component_ends_the_watch_and_the_setter_stays_listed_until_it_goes_missing_itself()
    {
        using var f = new SetterFixture();
        var target = f.W.Object("target").AddComponent<Host>();
        var setter = Setter(f, f.Binding(true), target);
        Assert.Equal(1, f.Manager.WatchCount);

        target.Destroy();
        f.W.Seconds(1);
        Assert.Equal(0, f.Manager.WatchCount);
        Assert.Contains(setter, f.Manager.Setters);

        setter.Destroy();
        f.W.Seconds(0.25);
        Assert.DoesNotContain(setter, f.Manager.Setters);
        Assert.Empty(f.W.Log.Entries);
    }

    [Fact]
    public void A_destroyed_setter_stops_driving_its_component()
    {
        using var f = new SetterFixture();
        var target = f.W.Object("target").AddComponent<Host>();
        var binding = f.Binding(true);
        var setter = Setter(f, binding, target);

        setter.SceneObject.Destroy();
        // The flip comes after the setter is gone, so a watch that was still alive would switch
        // the target off within the second.
        binding.isValid = false;
        f.W.Seconds(1);

        Assert.True(target.Enabled);
        Assert.Equal(0, f.Manager.WatchCount);
    }

    [Fact]
    public void A_binding_that_flips_with_the_setters_own_write_switches_once_a_poll()
    {
        using var f = new SetterFixture();
        var target = f.W.Object("target").AddComponent<Host>();
        var binding = f.W.Object("binding").AddComponent<FuncBinding>();
        // The binding asks for the opposite of the current flag, so each write makes it differ
        // again at once.
        binding.Answer = () => !target.Enabled;
        Setter(f, binding, target);

        int switches = 0;
        // Read after activation, so the first write made there is not counted.
        bool last = target.Enabled;
        for (int n = 0; n < 4 * Poll; n++)
        {
            f.W.Frames(1);
            if (target.Enabled != last)
                switches++;
            last = target.Enabled;
        }
        // Four polls give four switches. Reacting to its own write within the same poll, or on
        // each frame, would give another count.
        Assert.Equal(4, switches);
    }
}
