using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Shows or hides scene objects, one after another, optionally with a transition clip: a hide plays the
/// clip to its end before the object goes off; a show switches the object on and starts the clip without
/// waiting for it.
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
        for (int k = 0; k < objects.Count; k++)
        {
            var obj = objects[k];
            if (obj.IsMissing())
                continue;
            if (!IsEnable && TransitionAnimation is not null && obj.ActiveInHierarchy)
            {
                var player = PlayTransition(obj);
                while (player.IsPlaying(TransitionAnimation.Name))
                    yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultFastUpdateRate);
            }
            obj.SetActive(IsEnable);
            if (IsEnable && TransitionAnimation is not null)
                PlayTransition(obj);
        }
        yield return DoneAction();
    }

    private AnimationPlayer PlayTransition(SceneObject obj)
    {
        var clip = TransitionAnimation!;
        var player = obj.GetComponent<AnimationPlayer>() ?? obj.AddComponent<AnimationPlayer>();
        var state = player.GetState(clip.Name) ?? player.AddClip(clip);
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
