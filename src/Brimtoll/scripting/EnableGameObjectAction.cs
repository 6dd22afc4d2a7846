using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Shows or hides scene objects, one after another, optionally with a transition clip: a hide plays the
/// clip to its end before the object goes off; a show switches the object on and starts the clip without
/// waiting for it. An object that is not visible in the hierarchy is hidden at once, without the clip.
/// </summary>
public class EnableGameObjectAction : ActionBase
{
    public List<SceneObject> objects = new();

    public bool IsEnable = true;

    public AnimationClip? TransitionAnimation;

    /// <summary>Plays the clip backwards from its end instead of forwards from its start.</summary>
    public bool IsMainMenuTransition;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var list = objects;
        for (int k = 0; list is not null && k < list.Count; k++)
        {
            var obj = list[k];
            if (obj.IsMissing())
                continue;
            var clip = TransitionAnimation;
            if (!IsEnable && clip is not null && obj.ActiveInHierarchy)
            {
                var player = PlayTransition(obj, clip);
                while (TransitionClip.IsPlaying(player, clip.Name))
                    yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultFastUpdateRate);
            }
            obj.SetActive(IsEnable);
            if (IsEnable && clip is not null && obj.IsPresent())
                PlayTransition(obj, clip);
        }
        yield return DoneAction();
    }

    private AnimationPlayer PlayTransition(SceneObject obj, AnimationClip clip)
    {
        var state = TransitionClip.Hold(obj, clip, out var player);
        if (IsMainMenuTransition)
        {
            state.Speed = -1f;
            state.Time = state.Length;
        }
        else
        {
            state.Speed = 1f;
            state.Time = 0f;
        }
        player.Play(clip.Name);
        return player;
    }
}
