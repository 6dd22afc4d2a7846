using System.Collections;
using Engine;

namespace Brimtoll.SceneFuzz;

/// <summary>
/// The program's whole cycle on a scene, without a window: load it into a runtime with the game's settings and a
/// fresh preference store in memory, run three frames (hooks, routines, animation), and quit (the teardown). A scene
/// the loader refuses ends the cycle there, as the program would end.
/// </summary>
internal sealed class Cycle
{
    public const int Frames = 3;

    private readonly SettingsService _settings;

    /// <summary>Scenes that loaded and ran their frames, and scenes the loader refused (read once the cases are over).</summary>
    public int Ran, Refused;

    public Cycle(string contentFolder, string output)
    {
        // The shipped settings only: neither the developer's own settings file nor the environment changes a run.
        _settings = GameSetup.LoadSettings(contentFolder, Path.Combine(output, "no-user-settings.ini"), new Hashtable());
    }

    public void Run(ContentLibrary content, SceneLimits limits, IEnumerable<string> scenes)
    {
        var loader = new SceneLoader(content, limits);
        foreach (var scene in scenes)
        {
            if (loader.IsPartial(scene))
                continue;
            using var runtime = new Runtime(seed: 1, screenSize: new System.Numerics.Vector2(540, 960));
            GameSetup.AttachPreferences(runtime, _settings, new MemoryKeyValueStore());
            try
            {
                loader.Load(runtime, scene);
            }
            catch (SceneLoadException)
            {
                Refused++;
                continue;
            }
            for (int i = 0; i < Frames; i++)
                runtime.Step(1.0 / 60);
            Ran++;
        }
    }
}
