using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Plays a clip on an animation player at speed 1 and, with <see cref="WaitForFinish"/>, waits until it has
/// stopped. Without a configured clip one of the player's clips is chosen on the first run and kept. A missing
/// player, a clip the player does not hold, or a player with no clips to choose from is logged once per run,
/// and the action is done.
/// </summary>
public class PlayAnimationAction : ActionBase
{
    public AnimationClip? AnimationClip;

    public AnimationPlayer? AnimationComponent;

    public bool WaitForFinish = true;

    private AnimationClip[]? clips;

    /// <summary>Jumps the clip to its end pose.</summary>
    public bool IsInstant;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var player = AnimationComponent;
        if (player.IsMissing())
        {
            Log.Error($"{this}: no animation player is set, so nothing is played.");
            yield return DoneAction();
            yield break;
        }
        if (AnimationClip is null)
        {
            if (player.ClipCount == 0)
            {
                Log.Error($"{this}: no clip is set and the player holds none to choose from, so nothing is played.");
                yield return DoneAction();
                yield break;
            }
            clips = new AnimationClip[player.ClipCount];
            for (int k = 0; k < clips.Length; k++)
                clips[k] = player.GetClip(k);
            // The upper bound is excluded, so the last clip of the player's order is never picked.
            AnimationClip = clips[SceneObject.Runtime.Random.Range(0, clips.Length - 1)];
        }
        var state = player.GetState(AnimationClip.Name);
        if (state is null)
        {
            Log.Error($"{this}: the player holds no clip named {AnimationClip.Name}, so nothing is played.");
            yield return DoneAction();
            yield break;
        }
        if (IsInstant)
            state.Time = state.Length;
        state.Speed = 1f;
        player.Play(state.Name);
        if (WaitForFinish)
        {
            // A destroyed player never stops: it counts as stopped.
            while (player.IsPresent() && player.IsPlaying(state.Name))
                yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
        }
        yield return DoneAction();
    }
}
