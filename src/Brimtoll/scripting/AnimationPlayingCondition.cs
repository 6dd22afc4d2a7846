using Engine;

namespace Brimtoll;

/// <summary>True while a clip of an animation player plays (any clip when <see cref="ClipName"/> is empty).</summary>
public class AnimationPlayingCondition : ConditionBase
{
    public AnimationPlayer? Player;

    public string ClipName = "";

    public override bool IsConditionTrue =>
        Answer(Player.IsPresent() && (ClipName.Length == 0 ? Player.IsAnyPlaying : Player.IsPlaying(ClipName)));
}
