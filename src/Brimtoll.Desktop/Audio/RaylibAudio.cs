using Brimtoll.Desktop.Authoring;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Audio;

/// <summary>
/// The runtime's audio output through the window layer. Opened once at start-up: muted by the settings it opens
/// nothing; where no audio device can be opened (a machine without sound, such as an Xvfb server) it stays
/// silent. Either way playing never fails. Each clip is decoded on its first play and kept until a reload leaves
/// no component holding it (<see cref="KeepOnly"/>). It also counts the sounds asked for, for the test mode's
/// <c>sounds</c> command.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IScreenAssetCache, IDisposable
{
    private readonly LoadedAssets<AudioClip, Sound> _sounds;
    private readonly HashSet<AudioClip> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<(string Name, int Count)> _played = new();
    private readonly SoundCalls _calls;
    private bool _open;

    private RaylibAudio(bool open) : this(open, SoundCalls.Raylib)
    {
    }

    /// <summary>An output over the given calls into the window layer (tests see loads and unloads through them).</summary>
    internal RaylibAudio(bool open, SoundCalls calls)
    {
        _open = open;
        _calls = calls;
        _sounds = new LoadedAssets<AudioClip, Sound>(calls.Unload);
    }

    /// <summary>The window layer's sound calls: decode a clip (null when it does not decode), unload, play, close the device.</summary>
    internal sealed record SoundCalls(Func<AudioClip, Sound?> Load, Action<Sound> Unload, Action<Sound, float> Play, Action Close)
    {
        public static readonly SoundCalls Raylib = new(LoadWave, Raylib_cs.Raylib.UnloadSound, (sound, volume) =>
        {
            Raylib_cs.Raylib.SetSoundVolume(sound, volume);
            Raylib_cs.Raylib.PlaySound(sound);
        }, Raylib_cs.Raylib.CloseAudioDevice);

        private static Sound? LoadWave(AudioClip clip)
        {
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", clip.Data);
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
                return null;
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            return sound;
        }
    }

    /// <summary>Decoded clips held now.</summary>
    internal int LoadedCount => _sounds.Count;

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
        if (!_sounds.TryGet(clip, out var sound))
        {
            if (_calls.Load(clip) is not { } loaded)
            {
                _broken.Add(clip);
                Log.Error($"Sound: {clip.Path} could not be decoded; it is not played (fix: a 16-bit PCM WAV file).");
                return;
            }
            sound = loaded;
            _sounds.Add(clip, sound);
        }
        _calls.Play(sound, volume);
    }

    /// <summary>After a reload: unloads the sounds of clips no component holds any more (played again, they load again).</summary>
    public void KeepOnly(ScreenAssets used)
    {
        _sounds.KeepOnly(used.Clips);
        _broken.IntersectWith(used.Clips);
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
        _sounds.Clear();
        if (_open)
            _calls.Close();
        _open = false;
    }
}
