/*
 * Checks ClipFile.Parse from both sides: a valid text must give a clip with the right curves,
 * events, name and length, and a broken one must raise a ContentException that starts with the
 * content path and line.
 */
namespace Engine.Tests.Animation;

public class ClipFileTests
{
    [Fact]
    public void A_clip_file_gives_curves_keys_eases_events_and_its_name()
    {
        // Keys and events appear both as lists and as maps, and the events are out of time order.
        var clip = ClipFile.Parse("""
            # slides the card off to the left
            length: 0.5
            curves:
              - path: Face
                property: AnchoredX
                keys:
                  - [0, 0]
                  - [0.25, -100, EaseIn]
                  - { time: 0.5, value: -600, ease: Constant }
            events:
              - [0.5, swiped]
              - { time: 0.1, name: early }
            """, "clips/swipeleft.yaml");
        // The name comes from the path, without its folder and extension.
        Assert.Equal(("swipeleft", 0.5f, "clips/swipeleft.yaml"), (clip.Name, clip.Length, clip.ContentPath));
        var curve = Assert.Single(clip.Curves);
        Assert.Equal(("Face", AnimatedProperty.AnchoredX, Interpolation.EaseIn), (curve.Path, curve.Property, curve.Keys[1].Ease));
        // The first key names no ease, so this stretch is linear.
        Assert.Equal(-50, curve.Evaluate(0.125f), 3);
        // Halfway, EaseIn has covered a quarter of the −500 between the keys: −100 − 125 = −225.
        Assert.Equal(-225, curve.Evaluate(0.375f), 3); // eased in on the way from the second key
        // Events come out sorted by time, not in file order.
        Assert.Equal(new[] { "early", "swiped" }, clip.Events.Select(e => e.Name));
    }

    /// <summary>
    /// Lines count from 1. A missing entry is reported where its curve begins, a bad value on its
    /// own line.
    /// </summary>
    [Theory]
    [InlineData("", "clips/c.yaml:1: the clip file is empty")]
    [InlineData("curves:\n  - property: AnchoredX\n    keys: [[1, 0], [0, 1]]\n", "clips/c.yaml:3: the keys must be in time order")]
    [InlineData("curves:\n  - property: AnchoredX\n    keys: [[0, 0, Bouncy]]\n", "clips/c.yaml:3: \"Bouncy\" is not an ease")]
    [InlineData("curves:\n  - property: 2\n    keys: [[0, 0]]\n", "clips/c.yaml:2: \"2\" is not an animated property")]
    [InlineData("curves:\n  - property: AnchoredX\n    keys: []\n", "clips/c.yaml:3: a curve needs at least one key")]
    [InlineData("curves:\n  - property: AnchoredX\n", "clips/c.yaml:2: a curve needs keys")]
    [InlineData("length: -1\n", "clips/c.yaml:1: the length cannot be negative")]
    [InlineData("speed: 2\n", "clips/c.yaml:1: a clip has no key \"speed\"")]
    [InlineData("events:\n  - [zero, x]\n", "clips/c.yaml:2: an event's time must be a number")]
    public void A_broken_clip_file_names_its_line(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => ClipFile.Parse(text, "clips/c.yaml"));
        Assert.StartsWith(expected, ex.Message);
    }
}
