/*
 * Plays a whole game without a window while a SessionRecorder writes it down, parses the recording
 * and steps a fresh runtime through it with a SessionPlayer. Both runs open the same scene through
 * one helper and note the shown texts after each step, so the lists can be compared frame by
 * frame. The remaining tests work on the file format alone: gamepad lines written and read back,
 * and broken files refused with the line at fault.
 */
using System.Numerics;
using Brimtoll.Desktop.Replay;
using Brimtoll.Desktop.Readout;
using Engine;

namespace Brimtoll.Desktop.Tests.Replay;

/// <summary>
/// A local game recorded and played back headless, the way the program's frame records and replays it: the frame's
/// input captured before the step, its measured length written after it; the replay steps the recorded lengths on
/// the recorded seed. The texts shown are compared at every frame.
/// </summary>
public class SessionReplayTests
{
    private const string Scene = "scenes/main.yaml";

    /// <summary>
    /// Recording and replay both start here, so they differ only in the seed and the input they are
    /// given. Preferences live in a new memory store each time, so nothing saved by one run can
    /// reach the next.
    /// </summary>
    private static Runtime Open(int seed)
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        var runtime = new Runtime(seed);
        runtime.Services.Set(new PreferenceService(new MemoryKeyValueStore(), new StoreCipher("0123456789abcdefghijklmnopqrstuv")));
        new SceneLoader(new ContentLibrary(Repo.Content)).Load(runtime, Scene);
        return runtime;
    }

    private static string Shown(Runtime runtime)
    {
        var texts = new StringWriter();
        TextReadout.Write(runtime, texts);
        return texts.ToString();
    }

    private static Vector2 Middle(Runtime runtime, string path)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        runtime.Scene.Roots[0].FindPath(path)!.RectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre of the
        // rectangle.
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>The warm-up deck played to its end by a tap on the menu and Space for each card, on uneven frame times.</summary>
    private static (string Recording, List<string> Texts) Record(int seed)
    {
        using var runtime = Open(seed);
        var file = new StringWriter { NewLine = "\n" };
        var recorder = new SessionRecorder(file, seed, Scene);
        // The fixed seed makes the uneven frame times the same on each test run. It is separate
        // from the game's own seed.
        var times = new Random(3);
        var texts = new List<string>();
        var queue = runtime.Input.Queue;
        for (int frame = 0; frame < 1500; frame++)
        {
            if (frame == 30)
            {
                // The press and the release fall in frames 30 and 31, so a step runs between them.
                // The button's middle is looked up again for the release, in case the layout moved
                // in that step.
                var button = Middle(runtime, "Menu/Buttons/PlayWarmup");
                queue.MovePointer(button);
                queue.PressPointer(button);
            }
            else if (frame == 31)
            {
                queue.ReleasePointer(Middle(runtime, "Menu/Buttons/PlayWarmup"));
            }
            else if (frame >= 120 && frame % 90 == 0)
            {
                // Space is tapped at frames 180, 270 and so on up to 1440, which is 15 taps, more
                // than the 12 cards the final counter shows.
                queue.Tap(Key.Space);
            }
            // Capture has to see the queue before Step, which uses up the input. EndFrame then
            // closes the frame with the same length the step was given, as the replay must step by
            // exactly that.
            recorder.Capture(queue);
            // Lengths run from 8 to just under 20 ms, well inside the 0.25 s a recorded frame may
            // last.
            double seconds = 0.008 + times.NextDouble() * 0.012;
            runtime.Step(seconds);
            recorder.EndFrame(seconds, runtime.ScreenSize);
            texts.Add(Shown(runtime));
        }
        // The recorder is disposed before the text is taken, because a recording without its
        // closing "end" line is refused as cut short.
        recorder.Dispose();
        return (file.ToString(), texts);
    }

    /// <summary>
    /// A seed given here replaces the recorded one, which plays the same input on a differently
    /// seeded game.
    /// </summary>
    private static List<string> Replay(Session session, int? seed = null)
    {
        using var runtime = Open(seed ?? session.Seed);
        var player = new SessionPlayer(session);
        var texts = new List<string>();
        // Next puts the frame's recorded events into the queue and hands back its length and
        // screen size, until no frame is left. The screen size is set before the step so that
        // pointer positions meet the same layout as when recorded.
        while (player.Next(runtime.Input.Queue, out double seconds, out var screen))
        {
            runtime.ScreenSize = screen;
            runtime.Step(seconds);
            texts.Add(Shown(runtime));
        }
        return texts;
    }

    [Fact]
    public void A_recorded_game_replays_to_the_same_screens_and_cards_at_every_frame_and_only_on_its_own_seed()
    {
        var (recording, recorded) = Record(seed: 90210);
        var session = SessionFile.Parse(recording.Split('\n'), "game.session");
        Assert.Equal((90210, Scene, 1500), (session.Seed, session.Scene, session.Frames.Count));

        var replayed = Replay(session);
        // The counts are compared first, so that the loop below can index both lists and a missing
        // frame is not passed over.
        Assert.Equal(recorded.Count, replayed.Count);
        for (int i = 0; i < recorded.Count; i++)
            Assert.True(recorded[i] == replayed[i], $"frame {i + 1} shows other texts:\n{recorded[i]}\nreplayed:\n{replayed[i]}");
        // The game went through the deck to its end.
        Assert.Contains("|12 / 12", recorded[^1]);
        Assert.Contains(recorded, t => t.Contains("|GAME FINISH"));

        // The cards dealt depend on the seed: the same input on another one deals another order.
        Assert.NotEqual(recorded, Replay(session, seed: 90211));
    }

    [Fact]
    public void Gamepad_buttons_are_recorded_and_read_back_as_they_were()
    {
        var events = new[] { new InputEvent(InputEventKind.GamepadDown, Button: GamepadButton.StickLeft), new InputEvent(InputEventKind.GamepadUp, Button: GamepadButton.South) };
        var lines = new[] { SessionFile.Header, "seed 1", "scene " + Scene, SessionFile.FrameLine(0.01, new Vector2(540, 960)) }
            .Concat(events.Select(e => SessionFile.EventLine(e))).Append("end").ToArray();
        Assert.Equal(["gd StickLeft", "gu South"], lines[4..6]);
        Assert.Equal(events, SessionFile.Parse(lines, "pad.session").Frames.Single().Events);
    }

    /// <summary>
    /// Line numbers in the errors count from 1, and 0 stands for a file with no lines. Keys and
    /// buttons must be given by name: "d 12" is refused, although a plain enum parse would accept a
    /// number. A recording cut short is reported at its last line.
    /// </summary>
    [Theory]
    [InlineData("", "game.session:0: the file ends before its first line")]
    [InlineData("hello\n", "game.session:1: not a recorded session")]
    [InlineData("brimtoll-session 1\nseed x\n", "game.session:2: expected \"seed N\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene ../outside.yaml\n", "game.session:3: expected \"scene PATH\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nm 1 2\nend\n", "game.session:4: an input event before the first frame line")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 9 540 960\nend\n", "game.session:4: a frame's length must be from 0 to 0.25 seconds")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf NaN 540 960\nend\n", "game.session:4: a frame's length")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 0\nend\n", "game.session:4: a frame's canvas size")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\nd Jump\nend\n", "game.session:5: unknown key \"Jump\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\nd 12\nend\n", "game.session:5: unknown key \"12\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\ngd Turbo\nend\n", "game.session:5: unknown gamepad button \"Turbo\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\ngu 3\nend\n", "game.session:5: unknown gamepad button \"3\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\np 1e30 2\nend\n", "game.session:5: a pointer position")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\nt %E0%A4%A\nend\n", "game.session:5: typed text must be")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\nzap\nend\n", "game.session:5: unknown line \"zap\"")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nf 0.01 540 960\n", "game.session:4: the recording is cut short")]
    [InlineData("brimtoll-session 1\nseed 1\nscene scenes/main.yaml\nend\nf 0.01 540 960\n", "game.session:5: nothing may follow \"end\"")]
    public void A_file_that_is_not_a_whole_recording_is_refused_with_its_line(string text, string error)
    {
        // Splitting an empty string gives one empty line, so the empty file is passed as an empty
        // array instead. The last newline is trimmed for the same reason: it would add an empty
        // line after "end".
        var e = Assert.Throws<SessionFileException>(() => SessionFile.Parse(text.Length == 0 ? [] : text.TrimEnd('\n').Split('\n'), "game.session"));
        Assert.StartsWith(error, e.Message);
    }
}
