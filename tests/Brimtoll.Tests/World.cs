using Engine;

namespace Brimtoll.Tests;

/// <summary>
/// A fresh runtime on the manual clock with the log captured. Frames are 1/64 s so that time sums
/// are exact (0.25 s is 16 frames).
/// </summary>
public sealed class World : IDisposable
{
    public const double Frame = 1.0 / 64;

    public readonly Runtime Runtime;
    public readonly ManualClock Clock;
    public readonly CapturingLogSink Log;

    public World(int seed = 1)
    {
        Log = Engine.Log.Capture();
        Runtime = new Runtime(seed);
        Clock = new ManualClock(Runtime);
    }

    public void Frames(int n = 1) => Clock.Run(n, Frame);

    /// <summary>Runs frames until at least the given real seconds have passed.</summary>
    public void Seconds(double seconds) => Clock.RunFor(seconds, Frame);

    public SceneObject Object(string name, SceneObject? parent = null, bool active = true) => new(Runtime, name, parent, active);

    /// <summary>An inactive object with one component of type T, for setting fields before activation.</summary>
    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        new SceneObject(Runtime, name, parent, active: false).AddComponent<T>();

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
    }
}
