using Engine;

namespace Brimtoll;

/// <summary>
/// The desktop's advertising service: house adverts. Each placement (the default one and "rewardedVideo") shows
/// an authored full-screen scene with a <see cref="HouseAdvertPanel"/> (the other decks of the game) over the
/// screen, and reports how it ended to the completion callback, on the main thread: finished when it ran its time,
/// skipped when it was closed early, failed when it could not be shown. It is ready once initialised with a scene
/// that checks out, while no advert is on screen.
/// </summary>
public sealed class HouseAdverts : IAdvertService
{
    private readonly Runtime _runtime;
    private readonly ContentLibrary _content;
    private readonly string _scenePath;
    private bool _initialised, _usable, _testMode;
    private LoadedScene? _shown;

    public HouseAdverts(Runtime runtime, ContentLibrary content, string scenePath)
    {
        _runtime = runtime;
        _content = content;
        _scenePath = scenePath;
    }

    /// <summary>The panel on screen, or none.</summary>
    public HouseAdvertPanel? Panel { get; private set; }

    public string ApplicationId { get; private set; } = "";

    public bool TestMode => _testMode;

    public void Initialize(string applicationId, bool testMode)
    {
        ApplicationId = applicationId;
        _testMode = testMode;
        _initialised = true;
        var errors = new SceneLoader(_content).Check(_scenePath);
        _usable = errors.Count == 0;
        if (_usable)
            Log.Info($"House adverts: ready for {applicationId}{(testMode ? " in test mode" : "")} ({_scenePath}).");
        else
            Log.Error($"House adverts: the advert scene {_scenePath} cannot be shown ({errors[0]}); no advert will be ready.");
    }

    public bool IsReady(string? placement = null) =>
        _initialised && _usable && _shown is null && (string.IsNullOrEmpty(placement) || placement == AdvertisementManager.RewardedPlacement);

    public void Show(string? placement = null, Action<AdShowResult>? completed = null)
    {
        if (!IsReady(placement))
        {
            completed?.Invoke(AdShowResult.Failed);
            return;
        }
        LoadedScene scene;
        try
        {
            scene = new SceneLoader(_content).Load(_runtime, _scenePath);
        }
        catch (Exception e) when (e is SceneLoadException or ContentException)
        {
            Log.Error($"House adverts: the advert scene {_scenePath} did not load: {e.Message}");
            completed?.Invoke(AdShowResult.Failed);
            return;
        }
        var panel = scene.Roots.Select(r => r.GetComponentInChildren<HouseAdvertPanel>()).FirstOrDefault(p => p is not null);
        if (panel is null)
        {
            scene.Unload();
            Log.Error($"House adverts: the advert scene {_scenePath} has no HouseAdvertPanel.");
            completed?.Invoke(AdShowResult.Failed);
            return;
        }
        _shown = scene;
        Panel = panel;
        panel.Begin(_testMode, result =>
        {
            if (ReferenceEquals(_shown, scene))
            {
                _shown = null;
                Panel = null;
                scene.Unload();
            }
            completed?.Invoke(result);
        });
    }
}
