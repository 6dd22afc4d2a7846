/*
 * Drives an audio source against a recording output and checks what reaches it. The speaker is
 * registered as the runtime's output service and writes down clip name and volume for each call,
 * so a test compares that list with the plays it expects. Loading is checked apart from playback,
 * through a library over files held in memory.
 */
namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class Speaker : IAudioOutput
    {
        public readonly List<string> Played = new();

        public void Play(AudioClip clip, float volume) => Played.Add($"{clip.Name} {volume}");
    }

    /// <summary>
    /// Sixteen bytes holding just the start of a WAV header and no samples, which is enough for the
    /// loader to accept the file.
    /// </summary>
    private static readonly byte[] Wav = "RIFF\0\0\0\0WAVEfmt "u8.ToArray();

    [Fact]
    public void A_source_plays_its_clip_through_the_output_when_told_and_on_activation()
    {
        using var w = new TestWorld();
        var speaker = new Speaker();
        w.Runtime.Services.Set<IAudioOutput>(speaker);
        var obj = w.Object("sound", active: false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("sounds/chime.wav", Wav);
        // The first expected entry reads "chime 1", so a volume of 1.5 is held to 1 by the time
        // the output gets it.
        source.Volume = 1.5f;
        source.PlayOnActivate = true;
        obj.SetActive(true);
        source.Volume = 0.25f;
        source.Play();
        obj.SetActive(false);
        source.Play(); // inactive: silent
        Assert.Equal(new[] { "chime 1", "chime 0.25" }, speaker.Played);
    }

    [Fact]
    public void Without_an_output_or_a_clip_nothing_plays_and_nothing_fails()
    {
        using var w = new TestWorld();
        var source = w.Object("sound").AddComponent<AudioSource>();
        source.Play();
        source.Clip = new AudioClip("sounds/chime.wav", Wav);
        source.Play();
        w.Runtime.Services.Set<IAudioOutput>(new Speaker());
        source.Clip = null;
        source.Play();
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Sounds_load_from_the_content_folder_as_wav_only()
    {
        var content = new ContentLibrary(new MemoryContentSource()
            .Add("sounds/chime.wav", Wav)
            .Add("sounds/chime.mp3", "ID3\0\0\0\0\0\0\0\0\0"u8.ToArray()));
        var clip = content.Load<AudioClip>("sounds/chime.wav");
        Assert.Equal(("sounds/chime.wav", "chime"), (clip.Path, clip.Name));
        // A second load of the same path gives back the same clip object.
        Assert.Same(clip, content.Load<AudioClip>("sounds/chime.wav"));
        var ex = Assert.Throws<ContentException>(() => content.Load<AudioClip>("sounds/chime.mp3"));
        Assert.Contains("is not a WAV file", ex.Message);
        Assert.True(ContentLibrary.IsAssetType(typeof(AudioClip)));
    }
}
