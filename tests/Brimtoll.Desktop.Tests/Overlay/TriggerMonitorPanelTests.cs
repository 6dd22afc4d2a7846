/*
 * Feeds made-up input events through a TriggerMonitorPanel and compares what is left in the queue
 * with what the game should still receive. One test toggles the panel and edits its filter, the
 * other clicks a line built from a small scene held in memory. The panel keeps its shown state and
 * filter between calls, so the order of the passes within a test matters.
 */
using System.Numerics;
using Brimtoll.Desktop.Overlay;
using Engine;

namespace Brimtoll.Desktop.Tests.Overlay;

/// <summary>What of a frame's input the monitor takes: F2 always, the keyboard and presses on the panel while shown.</summary>
public class TriggerMonitorPanelTests
{
    /// <summary>
    /// TakeInput removes the events the panel takes from the queue; what is still pending
    /// afterwards is returned, in order, as the game's share.
    /// </summary>
    private static InputEvent[] Pass(TriggerMonitorPanel panel, params InputEvent[] events)
    {
        var queue = new InputQueue();
        foreach (var e in events)
            queue.Enqueue(e);
        panel.TakeInput(queue);
        return queue.Pending.ToArray();
    }

    private static InputEvent Down(Key key) => new(InputEventKind.KeyDown, Key: key);

    private static InputEvent Up(Key key) => new(InputEventKind.KeyUp, Key: key);

    private static InputEvent Text(string text) => new(InputEventKind.Text, Text: text);

    private static InputEvent Press(float x, float y) => new(InputEventKind.PointerPress, new Vector2(x, y));

    private static InputEvent Release(float x, float y) => new(InputEventKind.PointerRelease, new Vector2(x, y));

    [Fact]
    public void Hidden_it_passes_everything_but_F2_which_shows_it_and_the_input_after_is_the_monitors()
    {
        var panel = new TriggerMonitorPanel();
        var game = new[] { Down(Key.Space), Up(Key.Space), Text("a"), Press(100, 100), Release(100, 100) };
        Assert.Equal(game, Pass(panel, game));
        Assert.False(panel.Shown);

        // The split falls inside one frame: Space comes before F2 and passes, while F2's own
        // release and everything after it is taken. The filter gets "ga" from the text event, and
        // the key-down of G adds nothing to it.
        Assert.Equal(new[] { Down(Key.Space) }, Pass(panel, Down(Key.Space), Down(Key.F2), Up(Key.F2), Down(Key.G), Text("ga"), Up(Key.G)));
        Assert.True(panel.Shown);
        Assert.Equal("ga", panel.Model.Filter);

        Pass(panel, Down(Key.Backspace), Up(Key.Backspace));
        Assert.Equal("g", panel.Model.Filter);
        Pass(panel, Down(Key.Escape));
        Assert.Equal("", panel.Model.Filter);

        // F2 again hides it, and what follows in the same frame is the game's again.
        Assert.Equal(new[] { Down(Key.Space) }, Pass(panel, Down(Key.F2), Down(Key.Space)));
        Assert.False(panel.Shown);
    }

    [Fact]
    public void A_press_on_a_line_selects_its_trigger_and_is_kept_from_the_game_with_its_release()
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        using var runtime = new Runtime(1);
        var files = new MemoryContentSource().Add("scenes/s.yaml", """
            objects:
              - name: Logic
                components:
                  - { type: TriggerManager, UpdateRate: 0 }
              - name: First
                components:
                  - { type: TriggerBase, TriggerConditions: [/Never] }
              - name: Never
                components:
                  - { type: ConditionBase }
            """);
        new SceneLoader(new ContentLibrary(files)).Load(runtime, "scenes/s.yaml");
        new ManualClock(runtime).Run(4, 1.0 / 64);
        var panel = new TriggerMonitorPanel();
        Pass(panel, Down(Key.F2));
        // Refresh builds the lines from the scene, so it has to run before a press can hit one.
        panel.Model.Refresh(runtime.Scene);
        Assert.Equal(["First: waiting", "Never (ConditionBase): false"], panel.Model.Lines.Select(l => l.Text));

        // Lines start 46 px from the top of the canvas, 15 px each: the second line is the condition of First.
        Assert.Empty(Pass(panel, Press(200, 64), Release(700, 700)));
        // The press at y 64 gives (64 - 46) / 15 = 1.2, so line index 1, the condition Never, and
        // its trigger First is selected. The release at (700, 700) is withheld too, because its
        // press was.
        Assert.Same(runtime.Scene.Find("First")!.GetComponent<TriggerBase>(), panel.Selected);

        // Off the panel the pointer is the game's.
        var below = new[] { Press(200, 900), Release(200, 900) };
        Assert.Equal(below, Pass(panel, below));
    }
}
