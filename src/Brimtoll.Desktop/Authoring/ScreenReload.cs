using System.Diagnostics;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll.Desktop.Authoring;

/// <summary>
/// Reloads the open screen in place after files changed: the changed assets are dropped from the content library,
/// the screen's scene file is checked (with its includes, clips and sprites) and, when it and every changed own
/// deck are sound, the running screen is unloaded and the new one loaded into the same runtime. The runtime's
/// services (the preference store among them) stay as they are; what the window layer made of assets the new
/// screen no longer holds (sounds, font faces) is unloaded. A broken file leaves the running screen alone and
/// its "file:line: message" in <see cref="Error"/> until a later save mends it.
/// </summary>
internal sealed class ScreenReload
{
    private readonly Runtime _runtime;
    private readonly ContentLibrary _library;
    private readonly IScreenAssetCache[] _caches;

    public ScreenReload(Runtime runtime, ContentLibrary library, string scenePath, LoadedScene current, params IScreenAssetCache[] caches)
    {
        _runtime = runtime;
        _library = library;
        _caches = caches;
        ScenePath = scenePath;
        Current = current;
    }

    public string ScenePath { get; }

    public LoadedScene Current { get; private set; }

    /// <summary>Why the last reload was refused, one "file:line: message" a line; null while the screen is current.</summary>
    public string? Error { get; private set; }

    /// <summary>Time the last reload took, from the check to the new screen's activation.</summary>
    public TimeSpan LastDuration { get; private set; }

    /// <summary>Reloads after these files changed; true when the new screen is loaded.</summary>
    public bool Reload(IReadOnlyList<ChangedFile> changed)
    {
        var watch = Stopwatch.StartNew();
        var errors = new List<string>();
        foreach (var file in changed)
        {
            if (file.IsDeck)
                CheckDeck(file.Path, errors);
            else
                _library.Forget(file.Path);
        }
        // One loader for the check and the load: it parses each file once.
        var loader = new SceneLoader(_library);
        foreach (var e in loader.Check(ScenePath))
            errors.Add(e.ToString());
        if (errors.Count > 0)
            return Refuse(errors);
        Current.Unload();
        try
        {
            Current = loader.Load(_runtime, ScenePath);
        }
        catch (Exception e) when (e is SceneLoadException or ContentException)
        {
            // Checked a moment ago, so only a file changed in between gets here; the next save tries again.
            return Refuse(e is SceneLoadException load ? load.Errors.Select(x => x.ToString()).ToList() : [$"{ScenePath}: {e.Message}"]);
        }
        // After the load, so what both screens use stays loaded.
        if (_caches.Length > 0)
        {
            var used = ScreenAssets.Of(_runtime.Scene);
            foreach (var cache in _caches)
                cache.KeepOnly(used);
        }
        Error = null;
        LastDuration = watch.Elapsed;
        Log.Info($"Reload: {ScenePath} reloaded in {LastDuration.TotalMilliseconds:0} ms.");
        return true;
    }

    private bool Refuse(List<string> errors)
    {
        Error = string.Join('\n', errors);
        Log.Error($"Reload: refused, the screen runs on as it was: {errors[0]}{(errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "")}");
        return false;
    }

    // A deck that no longer parses would only show its error on the menu; say it here too, and keep the screen.
    private static void CheckDeck(string path, List<string> errors)
    {
        if (!File.Exists(path))
            return;
        try
        {
            var deck = PlainTextDeck.Parse(File.ReadAllText(path));
            foreach (var e in deck.Errors)
                errors.Add($"{path}:{e.Line}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{path}: cannot be read ({e.Message})");
        }
    }
}
