using System.Collections;
using Engine;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// 10,000 rows, each with its own binding that never changes and a <see cref="GameObjectActiveSetter"/> that
/// shows or hides the row by it. Every binding is false: what a watch costs does not depend on the answer, and
/// hidden rows keep the scene's own frame cost (the per-frame hooks of visible rows) small, so that what the
/// watching adds stands out of the noise of a frame. The rows are watched
/// in one of three ways: by the setter scheduler; by one bare loop that reads every row's answer through its
/// setter (<c>setter.binding.BindingValid()</c>) on the setters' poll period, with no scheduler at all, so
/// the setters never register; or not at all, which gives the scene's own frame cost with the same components.
/// </summary>
internal sealed class WatchedRows : IDisposable
{
    public const int Rows = 10_000;
    public const double Frame = 1.0 / 64;

    public enum Watch
    {
        None,
        BareLoop,
        Setters,
    }

    public readonly Runtime Runtime;
    public readonly GameObjectActiveSetter[] Setters = new GameObjectActiveSetter[Rows];
    public readonly Binding[] Bindings = new Binding[Rows];
    public readonly bool[] Expected = new bool[Rows];
    public readonly SetterManager? Manager;

    public WatchedRows(Watch watch)
    {
        Log.SetSinks();
        Runtime = new Runtime(seed: 1);
        SetterManager.myInstance = null;
        if (watch == Watch.Setters)
        {
            var scheduler = new SceneObject(Runtime, "scheduler", active: false);
            Manager = scheduler.AddComponent<SetterManager>();
            scheduler.SetActive(true);
        }

        // Built inactive and switched on in one go, as a scene file loads: the rows lie together in memory
        // and the watches' own objects come after them.
        var root = new SceneObject(Runtime, "rows", active: false);
        for (int n = 0; n < Rows; n++)
        {
            var row = new SceneObject(Runtime, "row" + n, root);
            var binding = row.AddComponent<Binding>();
            var setter = row.AddComponent<GameObjectActiveSetter>();
            setter.binding = binding;
            Bindings[n] = binding;
            Setters[n] = setter;
            Expected[n] = binding.isValid;
        }
        root.SetActive(true);

        if (watch == Watch.BareLoop)
            new SceneObject(Runtime, "reader").AddComponent<BareReader>().Begin(Setters, Expected);

        // Settle: first frames, the scheduler's first ticks, pools and poll queues grown to their load.
        for (int n = 0; n < 64; n++)
            Runtime.Step(Frame);
        for (int n = 0; n < Rows; n++)
        {
            if (Setters[n].SceneObject.ActiveSelf != Expected[n])
                throw new InvalidOperationException($"Row {n} does not follow its binding.");
        }
        if (Manager is not null && Manager.WatchCount != Rows)
            throw new InvalidOperationException($"Expected {Rows} watches, found {Manager.WatchCount}.");
    }

    /// <summary>A quarter second of frames: four polls of every row and one scheduler tick.</summary>
    public void QuarterSecond()
    {
        for (int n = 0; n < 16; n++)
            Runtime.Step(Frame);
    }

    /// <summary>What a hand-written watcher does each poll period: every setter's answer against the last one.</summary>
    public static int ReadThroughSetters(GameObjectActiveSetter[] setters, bool[] expected)
    {
        int changes = 0;
        for (int n = 0; n < setters.Length; n++)
        {
            if (setters[n].binding!.BindingValid() != expected[n])
                changes++;
        }
        return changes;
    }

    /// <summary>The same answers read straight from an array of the bindings.</summary>
    public static int ReadFlat(Binding[] bindings, bool[] expected)
    {
        int changes = 0;
        for (int n = 0; n < bindings.Length; n++)
        {
            if (bindings[n].BindingValid() != expected[n])
                changes++;
        }
        return changes;
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>The bare loop as a routine: every poll period, on the same pooled wait as the watches.</summary>
    public sealed class BareReader : Component
    {
        public int Changes;

        public void Begin(GameObjectActiveSetter[] setters, bool[] expected) => StartRoutine(Read(setters, expected));

        private IEnumerator Read(GameObjectActiveSetter[] setters, bool[] expected)
        {
            while (true)
            {
                yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultFastUpdateRate);
                Changes += ReadThroughSetters(setters, expected);
            }
        }
    }
}
