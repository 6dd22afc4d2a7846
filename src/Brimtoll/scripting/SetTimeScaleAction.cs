using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Sets the global time scale, at once or gradually: each step, every 0.25 s of real time, moves it towards
/// the target by the fraction <see cref="LerpSpeed"/> × the last frame's real duration; within 0.01 of the
/// target it is set to the target exactly.
/// </summary>
public class SetTimeScaleAction : ActionBase
{
    private const float Close = 0.01f;

    public float TargetTimeScale = 1f;

    /// <summary>Factor of the gradual approach.</summary>
    public float LerpSpeed = 1f;

    /// <summary>True sets the target at once.</summary>
    public bool IsImmediate = true;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        float target = TargetTimeScale;
        if (!(target >= 0f))
        {
            // The clock refuses such a scale; say so instead of failing the routine of whoever started us.
            Log.Error(this + ": the target time scale " + ValueText.ToText(target) + " is not a number of at least 0, so the time scale is left as it is.");
            yield return DoneAction();
            yield break;
        }
        var clock = SceneObject.Runtime.Clock;
        if (IsImmediate)
            clock.TimeScale = target;
        while (MathF.Abs(clock.TimeScale - target) > Close)
        {
            float current = clock.TimeScale;
            float fraction = Math.Clamp(LerpSpeed * clock.RealDelta, 0f, 1f);
            clock.TimeScale = current + (target - current) * fraction;
            yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
        }
        clock.TimeScale = target;
        yield return DoneAction();
    }
}
