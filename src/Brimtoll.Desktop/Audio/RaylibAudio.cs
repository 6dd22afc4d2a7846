using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Audio;

/// <summary>
/// The runtime's audio output through the window layer. Opened once at start-up: muted by the settings it opens
/// nothing; where no audio device can be opened (a machine without sound, such as an Xvfb server) it stays
/// silent. Either way playing never fails. Each clip is decoded on its first play and kept. It also counts the
/// sounds asked for, for the test mode's <c>sounds</c> command.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<AudioClip> _broken = new();
    private readonly List<(string Name, int Count)> _played = new();
    private bool _open;

    private RaylibAudio(bool open) => _open = open;

    public static RaylibAudio Open(bool mute)
    {
        if (mute)
        {
            Log.Info("Sound: off (setting audio.mute).");
            return new RaylibAudio(false);
        }
        // A machine without sound is no fault: the window layer's warning and ALSA's probes stay quiet, the log says it once.
        AlsaErrors.Quiet();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Sound: no audio device could be opened; the game plays silently.");
            return new RaylibAudio(false);
        }
        Log.Info("Sound: on.");
        return new RaylibAudio(true);
    }

    /// <summary>Whether sounds are heard (an audio device is open).</summary>
    public bool IsOpen => _open;

    /// <summary>The sounds asked for so far, by clip name in the order first asked for, with how often.</summary>
    public IReadOnlyList<(string Name, int Count)> Played => _played;

    public void Play(AudioClip clip, float volume)
    {
        Count(clip.Name);
        if (!_open || _broken.Contains(clip))
            return;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.Data);
            if (!Raylib.IsWaveValid(wave))
            {
                _broken.Add(clip);
                Log.Error($"Sound: {clip.Path} could not be decoded; it is not played (fix: a 16-bit PCM WAV file).");
                return;
            }
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _sounds[clip] = sound;
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    private void Count(string name)
    {
        for (int i = 0; i < _played.Count; i++)
        {
            if (_played[i].Name == name)
            {
                _played[i] = (name, _played[i].Count + 1);
                return;
            }
        }
        _played.Add((name, 1));
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (_open)
            Raylib.CloseAudioDevice();
        _open = false;
    }
}
