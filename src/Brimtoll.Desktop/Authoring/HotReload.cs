using System.Diagnostics;
using Brimtoll.Desktop.Overlay;
using Engine;

namespace Brimtoll.Desktop.Authoring;

/// <summary>
/// <c>--watch</c>: saving a scene file, a clip, a sprite or an own deck reloads the open screen in place
/// (<see cref="ScreenReload"/>, which unloads the sounds and font faces of the caches it is given that the new screen
/// no longer holds); a refused reload shows its errors on the overlay until a save mends them.
/// <see cref="Poll"/> runs on the main thread before each frame and costs one read while nothing changed.
/// </summary>
internal sealed class HotReload : IOverlayTool, IDisposable
{
    private const int WindowId = 0x7420;
    private static readonly Engine.Color Text = new(1f, 0.86f, 0.82f, 1f);

    private readonly FileWatch _watch;
    private readonly ScreenReload _reload;
    private readonly List<ChangedFile> _changed = new();
    private string[] _lines = [];
    private long _savedAt;

    public HotReload(FileWatch watch, ScreenReload reload)
    {
        _watch = watch;
        _reload = reload;
    }

    public ScreenReload Screen => _reload;

    /// <summary>Watches the content folder and the own decks' folder (made when missing) for the screen loaded from <paramref name="scenePath"/>.</summary>
    public static HotReload Start(Runtime runtime, ContentLibrary library, string contentFolder, string decksFolder, string scenePath, LoadedScene loaded,
        params IScreenAssetCache[] caches)
    {
        Directory.CreateDirectory(decksFolder);
        var watch = new FileWatch(contentFolder, decksFolder);
        watch.Start();
        Log.Info($"Reload: watching {contentFolder} and {decksFolder}; a saved file reloads {scenePath}.");
        return new HotReload(watch, new ScreenReload(runtime, library, scenePath, loaded, caches));
    }

    public void Poll()
    {
        long now = Stopwatch.GetTimestamp();
        // The frame after a reload has drawn the new screen and shown it: the whole wait an author sees.
        if (_savedAt != 0)
        {
            Log.Info($"Reload: the new screen was shown {Stopwatch.GetElapsedTime(_savedAt, now).TotalMilliseconds:0} ms after the save.");
            _savedAt = 0;
        }
        Take(now);
    }

    /// <summary>
    /// Reloads once the watcher hands on saved files, without a frame (the test mode's <c>reload</c>); true when it
    /// took a batch. The time to the new screen shown is logged by the next frame's <see cref="Poll"/>.
    /// </summary>
    public bool Take() => Take(Stopwatch.GetTimestamp());

    private bool Take(long now)
    {
        _changed.Clear();
        if (!_watch.TryTake(_changed, now))
            return false;
        bool shown = _reload.Reload(_changed);
        if (shown)
            _savedAt = _watch.SavedAt;
        _lines = _reload.Error?.Split('\n') ?? [];
        LastShown = shown;
        Handled++;
        return true;
    }

    /// <summary>Batches of saved files taken so far, each reloaded or refused (the test mode's <c>reload</c> counts them).</summary>
    public int Handled { get; private set; }

    /// <summary>Whether the last batch taken loaded the new screen (false: it was refused).</summary>
    public bool LastShown { get; private set; }

    public bool Shown => _reload.Error is not null;

    public void Draw(OverlayPass pass, Runtime runtime)
    {
        const float lineHeight = 30f;
        int count = Math.Min(_lines.Length, 8);
        float height = 22 + count * lineHeight + 6;
        var screen = runtime.ScreenSize;
        pass.BeginWindow(WindowId, new PixelRect(6, screen.Y - height - 6, screen.X - 12, height), "Reload refused: the screen runs on as it was");
        for (int i = 0; i < count; i++)
            pass.Label(new PixelRect(8, 22 + i * lineHeight, screen.X - 28, lineHeight), _lines[i], new OverlayTextStyle(Text, 12f));
        pass.EndWindow();
    }

    public void Dispose() => _watch.Dispose();
}
