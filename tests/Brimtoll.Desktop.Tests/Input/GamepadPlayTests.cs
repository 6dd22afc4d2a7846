/*
 * Plays the real main scene without a window, feeding gamepad events into the runtime's queue and
 * stepping it at 60 frames a second. Open loads the scene, AtWarmupTable walks the menu to the
 * table, and the tests then read the card counter, the flying card's position or the leave dialog.
 * The object paths and names used here must match the scene files.
 */
using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Tests.Input;

/// <summary>The game's own screens headless, played with gamepad events alone: they reach the same key actions the keyboard does.</summary>
public class GamepadPlayTests
{
    private const double FrameSeconds = 1.0 / 60;

    private static Runtime Open()
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        // The fixed seed lets two runtimes be compared frame by frame, and the in-memory store
        // keeps preferences from passing between them.
        var runtime = new Runtime(seed: 7);
        runtime.Services.Set(new PreferenceService(new MemoryKeyValueStore(), new StoreCipher("0123456789abcdefghijklmnopqrstuv")));
        new SceneLoader(new ContentLibrary(Repo.Content)).Load(runtime, "scenes/main.yaml");
        Run(runtime, 1);
        return runtime;
    }

    /// <summary>
    /// Steps whole frames until the time is covered, so 0.5 gives about 30 steps.
    /// </summary>
    private static void Run(Runtime runtime, double seconds)
    {
        for (double t = 0; t < seconds; t += FrameSeconds)
            runtime.Step(FrameSeconds);
    }

    private static string Counter(Runtime runtime) => runtime.Scene.Roots[0].FindPath("Table/Game/Counter")!.GetComponent<TextField>()!.Text ?? "";

    private static Vector2 Flyer(Runtime runtime) => runtime.Scene.Roots[0].FindPath("Table/Game/CardSlot/Flyer")!.RectTransform!.AnchoredPosition;

    /// <summary>
    /// Searches depth first, the root before its children, and returns the first match or null. It
    /// ignores whether an object is active, so a hidden dialog is found too.
    /// </summary>
    private static SceneObject? Named(SceneObject root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            if (Named(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The menu to the warm-up table by gamepad: Start rings the first button, down once, A presses.</summary>
    private static Runtime AtWarmupTable()
    {
        var runtime = Open();
        var q = runtime.Input.Queue;
        // Each tap gets its own step, so the focus has moved before the next tap acts on it.
        q.GamepadTap(GamepadButton.Start);
        runtime.Step(FrameSeconds);
        q.GamepadTap(GamepadButton.DPadDown);
        runtime.Step(FrameSeconds);
        q.GamepadTap(GamepadButton.South);
        runtime.Step(FrameSeconds);
        // The extra second gives the table time to open before its counter is read.
        Run(runtime, 1);
        Assert.Equal("0 / 12", Counter(runtime));
        return runtime;
    }

    /// <summary>Where the flying card is at every frame of the second after one input.</summary>
    private static List<Vector2> Flight(Runtime runtime, Action<InputQueue> input)
    {
        // The input is queued before the first step, so both flights start at the same frame and
        // can be compared index by index.
        input(runtime.Input.Queue);
        var path = new List<Vector2>();
        for (int i = 0; i < 60; i++)
        {
            runtime.Step(FrameSeconds);
            path.Add(Flyer(runtime));
        }
        return path;
    }

    [Theory]
    [InlineData(GamepadButton.DPadLeft, Key.Left)]
    [InlineData(GamepadButton.StickLeft, Key.Left)]
    [InlineData(GamepadButton.DPadRight, Key.Right)]
    [InlineData(GamepadButton.StickRight, Key.Right)]
    public void Left_and_right_throw_the_card_that_way_on_the_same_flight_as_the_keys(GamepadButton button, Key key)
    {
        using var byPad = AtWarmupTable();
        using var byKey = AtWarmupTable();

        var padded = Flight(byPad, q => q.GamepadTap(button));
        var keyed = Flight(byKey, q => q.Tap(key));

        // The positions are compared without tolerance, which holds only while both runtimes take
        // the same seed and the same steps.
        Assert.Equal(keyed, padded);
        // It flew off to its side, and the next card is dealt.
        Assert.Contains(padded, p => key == Key.Left ? p.X < -1000 : p.X > 1000);
        Assert.Equal("1 / 12", Counter(byPad));
    }

    [Fact]
    public void B_at_a_half_played_table_asks_before_leaving_and_b_again_stays()
    {
        using var runtime = AtWarmupTable();
        var q = runtime.Input.Queue;
        // One thrown card makes the table half played, and the second that follows lets the throw
        // finish before B is pressed.
        q.GamepadTap(GamepadButton.DPadRight);
        Run(runtime, 1);
        var question = Named(runtime.Scene.Roots[0], "LeaveDialog")!;
        q.GamepadTap(GamepadButton.East);
        Run(runtime, 0.5);
        Assert.True(question.ActiveInHierarchy, "B did not ask before leaving");
        q.GamepadTap(GamepadButton.East);
        Run(runtime, 0.5);
        Assert.False(question.ActiveInHierarchy);
        // The unchanged counter shows that the second B closed the question and left the game
        // where it was.
        Assert.Equal("1 / 12", Counter(runtime));
    }
}
