/*
 * Provides the shared helpers of the engine tests: components that record or host, a countable
 * wait, and a world that advances by hand. `TestWorld` owns a runtime, a manual clock and a
 * captured log, and must be disposed after use. Tests create objects through it, step it with
 * `Frames`, then read the journals and the log.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Hooks that run while this is null are dropped, so assign it before activation if they
    /// matter. `Updates` counts regardless.
    /// </summary>
    public List<string>? Journal;
    public string Tag = "";
    public int Updates;

    private void Note(string what) => Journal?.Add($"{Tag}.{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnActivate() => Note("activate");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate()
    {
        Updates++;
        Note("update");
    }
    protected override void OnDeactivate() => Note("deactivate");
    protected override void OnDestroy() => Note("destroy");
}

/// <summary>A component without hooks that only hosts routines.</summary>
public sealed class Host : Component { }

/// <summary>A wait object that counts how often the scheduler asks it.</summary>
public sealed class CountingWait : WaitObject
{
    /// <summary>
    /// Reading `KeepWaiting` raises this count, so a test must not read the property itself.
    /// </summary>
    public int Asked;
    public bool Release;

    public override bool KeepWaiting
    {
        get
        {
            Asked++;
            return !Release;
        }
    }
}

public sealed class TestWorld : IDisposable
{
    public readonly Runtime Runtime;
    public readonly ManualClock Clock;
    public readonly CapturingLogSink Log;

    public TestWorld(int seed = 1)
    {
        // Capture starts before the runtime exists and ends after it is disposed, so messages from
        // its whole life land in this sink.
        Log = Engine.Log.Capture();
        Runtime = new Runtime(seed);
        Clock = new ManualClock(Runtime);
    }

    /// <summary>
    /// A power of two, so sums of frames are exact in binary: 32 frames make exactly 0.5 seconds,
    /// with no rounding at a wait's limit.
    /// </summary>
    public const double Frame = 1.0 / 64;

    public void Frames(int n = 1) => Clock.Run(n, Frame);

    public SceneObject Object(string name, SceneObject? parent = null, bool active = true) => new(Runtime, name, parent, active);

    /// <summary>
    /// N yields give N + 1 entries, the first on the first step. To pass a single null, write
    /// `(object?)null`: a bare null would become the array itself, and `yields.Length` would throw.
    /// </summary>
    public static IEnumerator Steps(List<string> journal, string name, params object?[] yields)
    {
        journal.Add($"{name}:0");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            journal.Add($"{name}:{i + 1}");
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
    }
}
