namespace Engine;

/// <summary>
/// A named moment of a clip. When playback reaches it, the player runs its scene event registered under
/// the same name (see <see cref="AnimationPlayer.Events"/>); clips are shared assets and know no scene.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>An authored binding on a player: the scene event to run when a clip reaches the event of that name.</summary>
public sealed class AnimationEventHandler
{
    public string Name = "";
    public SceneEvent Calls = new();
}
