/*
 * Plays a confetti burst frame by frame in a test world and checks its pieces through the scene
 * tree. Rig builds the screen inactive, so each test decides when the burst begins by activating
 * it. The caller owns the returned world and disposes it.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ConfettiBurstTests
{
    private static (TestWorld W, ConfettiBurst Burst) Rig(bool reduced = false)
    {
        var w = new TestWorld();
        // Set before the burst is activated, so that it already applies when the burst would
        // start.
        w.Runtime.Animation.ReduceMotion = reduced;
        var screen = w.Element("screen", 0, 0, 540, 960, active: false);
        var burst = screen.AddComponent<ConfettiBurst>();
        burst.Count = 12;
        burst.Duration = 1f;
        return (w, burst);
    }

    /// <summary>
    /// Counts active children only, since pieces of a finished burst may remain as inactive
    /// objects.
    /// </summary>
    private static List<SceneObject> Shown(ConfettiBurst burst) => burst.SceneObject.Children.Where(c => c.ActiveSelf).ToList();

    [Fact]
    public void Each_activation_bursts_pieces_that_fly_fall_fade_and_are_gone_after_the_duration()
    {
        var (w, burst) = Rig();
        using (w)
        {
            burst.SceneObject.SetActive(true);
            w.Frames(1);
            var pieces = Shown(burst);
            Assert.Equal(12, pieces.Count);
            Assert.True(burst.IsPlaying);
            var start = pieces.Select(p => p.RectTransform!.AnchoredPosition).ToArray();
            w.Frames(16);
            Assert.All(pieces.Zip(start), p => Assert.NotEqual(p.Second, p.First.RectTransform!.AnchoredPosition));
            // Y grows downwards, so a smaller average means the pieces have risen.
            Assert.True(pieces.Average(p => p.RectTransform!.AnchoredPosition.Y) < start.Average(s => s.Y), "the burst goes up first");
            w.Frames(30);
            Assert.All(pieces, p => Assert.True(p.GetComponent<Image>()!.Color.A < 1f));
            w.Frames(20);
            Assert.Empty(Shown(burst));
            Assert.False(burst.IsPlaying);

            // Again on the next activation, the same burst.
            burst.SceneObject.SetActive(false);
            burst.SceneObject.SetActive(true);
            w.Frames(1);
            Assert.Equal(12, Shown(burst).Count);
            // Exact equality requires start positions that repeat on each activation, not newly
            // random ones.
            Assert.Equal(start, Shown(burst).Select(p => p.RectTransform!.AnchoredPosition).ToArray());
            // Counts inactive children too: a second burst that added pieces to the old ones would
            // give 24.
            Assert.Equal(12, burst.SceneObject.Children.Count);
        }
    }

    [Fact]
    public void With_reduced_motion_nothing_bursts()
    {
        var (w, burst) = Rig(reduced: true);
        using (w)
        {
            burst.SceneObject.SetActive(true);
            w.Frames(5);
            Assert.Empty(Shown(burst));
            Assert.False(burst.IsPlaying);
        }
    }
}
