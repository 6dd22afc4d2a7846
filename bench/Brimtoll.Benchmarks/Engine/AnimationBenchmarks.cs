using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>
/// 500 players, each playing one clip with a position and an alpha curve on its UI element, advanced by
/// whole frames. The target is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = new Runtime(seed: 1);
        var canvas = new SceneObject(_runtime, "canvas", ui: true);
        var clip = new AnimationClip("drift", 1_000_000f)
            .AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(1_000_000f, 1_000_000f))
            .AddCurve("", AnimatedProperty.Alpha, new Keyframe(0, 1, Interpolation.EaseInOut), new Keyframe(1_000_000f, 0));
        for (int i = 0; i < 500; i++)
        {
            var element = new SceneObject(_runtime, "e" + i, canvas, ui: true);
            element.RectTransform!.SizeDelta = new Vector2(10, 10);
            element.AddComponent<Image>();
            var player = element.AddComponent<AnimationPlayer>();
            player.AddClip(clip);
            player.Play("drift");
        }
        for (int i = 0; i < 10; i++)
            _runtime.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameWith500Clips() => _runtime.Step(1.0 / 60);
}
