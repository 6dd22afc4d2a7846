namespace Engine;

/// <summary>
/// Where sounds go: the backend's audio, attached to the runtime's services. Without one (headless, or no device)
/// nothing plays and nothing fails.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a sound at a volume from 0 to 1; it plays over whatever plays already.</summary>
    void Play(AudioClip clip, float volume);
}
