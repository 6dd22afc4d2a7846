namespace Engine;

/// <summary>
/// Plays <see cref="Clip"/> through the runtime's audio output when told (<see cref="Play"/>, a scene event's
/// target) and, with <see cref="PlayOnActivate"/>, whenever it becomes active. Silent without an output.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>From 0 (silent) to 1.</summary>
    public float Volume = 1f;

    public bool PlayOnActivate;

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
            return;
        SceneObject.Runtime.Services.Get<IAudioOutput>()?.Play(Clip, Math.Clamp(Volume, 0f, 1f));
    }

    protected override void OnActivate()
    {
        if (PlayOnActivate)
            Play();
    }
}
