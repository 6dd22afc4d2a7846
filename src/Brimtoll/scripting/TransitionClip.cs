using Engine;

namespace Brimtoll;

/// <summary>The show and hide transitions' shared first steps: the object's player (added when it has none) holding the clip.</summary>
internal static class TransitionClip
{
    /// <summary>
    /// The state of <paramref name="clip"/> on the object's animation player. An object without a player gets
    /// one (it stays); a player without a clip of that name gets the clip under its own name.
    /// </summary>
    public static AnimationState Hold(SceneObject obj, AnimationClip clip, out AnimationPlayer player)
    {
        player = obj.GetComponent<AnimationPlayer>() ?? obj.AddComponent<AnimationPlayer>();
        return player.GetState(clip.Name) ?? player.AddClip(clip);
    }

    /// <summary>True while the player reports the clip as playing; a destroyed player plays nothing.</summary>
    public static bool IsPlaying(AnimationPlayer player, string name) => player.IsPresent() && player.IsPlaying(name);
}
