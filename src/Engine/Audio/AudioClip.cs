namespace Engine;

/// <summary>A sound file of the content folder (WAV), kept as its bytes: the backend decodes it when it first plays it.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    /// <summary>The content path, such as "sounds/finish.wav".</summary>
    public string Path { get; }

    public byte[] Data { get; }

    /// <summary>The file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public override string ToString() => $"{Name} (AudioClip)";
}
