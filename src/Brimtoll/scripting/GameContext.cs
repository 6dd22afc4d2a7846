using Engine;

namespace Brimtoll;

/// <summary>
/// What the game library holds for one runtime: the published schedulers and managers, the setters waiting for a
/// scheduler, the setter deaths and stage walks counted, the network counters, the login flag, the wait pools. A
/// component reaches its own through its scene object (<see cref="Of(Component)"/>); the statics the game's scene
/// code calls by name (<c>myInstance</c>, <c>ActiveNetActions</c>...) are wrappers over the context of the runtime
/// whose frame is running, so two runtimes in one process never share any of it.
/// </summary>
public sealed class GameContext
{
    public static GameContext Of(Runtime runtime) => runtime.Local<GameContext>();

    public static GameContext Of(Component component) => Runtime.Of(component).Local<GameContext>();

    /// <summary>The context of <see cref="Runtime.Current"/>; throws where there is no runtime at all.</summary>
    public static GameContext Current => Runtime.Current.Local<GameContext>();

    /// <summary>The current runtime's context, or null outside every runtime.</summary>
    public static GameContext? CurrentOrNull => Runtime.CurrentOrNull?.Local<GameContext>();

    /// <summary>
    /// What a <c>myInstance</c> setter does: an instance is published in its own runtime, whichever runtime's frame
    /// runs; none clears the current runtime's (outside every runtime there is nothing to clear).
    /// </summary>
    internal static void Publish<T>(T? instance, Action<GameContext, T?> write) where T : Component
    {
        if (instance is not null)
            write(Of(instance), instance);
        else if (CurrentOrNull is { } context)
            write(context, null);
    }

    public TriggerManager? Triggers;
    public SetterManager? Setters;
    public VariablesManager? Variables;
    public GameManager? Game;
    public UIManager? UI;
    public ImageManager? Images;
    public ImageDictionary? ImageTable;
    public AdvertisementManager? Adverts;

    /// <summary>Setters that became active while no scheduler was; the next scheduler to publish itself takes them.</summary>
    internal readonly List<Setter> AwaitingScheduler = new();

    /// <summary>Setters destroyed so far: a change tells the schedulers to look for missing ones.</summary>
    internal int SetterDeaths;

    /// <summary>Stage walks of the trigger schedulers, numbered so a trigger's mark names the one walk that saw it leave.</summary>
    internal int StageWalks;

    /// <summary>Server requests in flight.</summary>
    internal int ActiveNetActions;

    /// <summary>Loading screens open.</summary>
    internal int LoadingScreens;

    internal bool UserLogged;

    internal float Fps;

    internal string AddressReport = "";

    internal readonly BetterWaitForSeconds.Pools Waits = new();
}
