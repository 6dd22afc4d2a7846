using System.Collections;
using Brimtoll.Tests.Values;
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.Net;

/// <summary>
/// A world wired as the program wires itself at start-up (settings, preferences over a memory store, the web
/// client), with the game server's origin pointing at a test server. On dispose it checks that every request and
/// loading screen was given back.
/// </summary>
public sealed class NetWorld : IDisposable
{
    public const string RequestPath = "/brimtoll/sendRequest.php";

    public readonly World W = new();
    public readonly MemoryKeyValueStore Store;
    public readonly PreferenceService Preferences;

    /// <param name="store">The preference store of an earlier launch; a new empty one by default.</param>
    public NetWorld(string origin, string webSettings = "", MemoryKeyValueStore? store = null)
    {
        Origin = origin;
        Store = store ?? new MemoryKeyValueStore();
        var settings = SettingsService.FromText($"[server]\norigin = {origin}\n[store]\nkey = {WorldPreferences.TestKey}\n[web]\n{webSettings}\n");
        Preferences = GameSetup.AttachPreferences(W.Runtime, settings, Store);
        GameSetup.AttachWebClient(W.Runtime, settings);
        W.Runtime.Services.Set(Backoff = new ServerBackoff(new Random(5311)));
        LogGameAction.userLogged = false;
        Assert.Equal(0, BrimtollBaseNetAction.ActiveNetActions);
        Assert.Equal(0, NetLoadingScreenActiveCondition.ScreensActive);
    }

    public string Origin { get; }

    /// <summary>The built-in request endpoint of this world.</summary>
    public string BuiltIn => Origin + RequestPath;

    /// <summary>The physical entries of the store, to tell whether anything was written.</summary>
    public List<KeyValuePair<string, string>> Snapshot() => Store.Entries.OrderBy(e => e.Key).ToList();

    /// <summary>Steps frames without advancing the clock until the condition holds (a wall-clock bound guards against a hang).</summary>
    public void StepUntil(Func<bool> done) => W.Clock.StepUntil(done);

    public T Add<T>(string name, Action<T>? configure = null, bool active = true) where T : Component, new()
    {
        var component = W.Add<T>(name);
        configure?.Invoke(component);
        if (active)
            component.SceneObject.SetActive(true);
        return component;
    }

    /// <summary>The scene objects the connection-lost popup is looked up by, each with a composite that records what it got.</summary>
    public (RecordingAction Popup, RecordingAction AutoClose) PopupObjects()
    {
        var popup = Add<RecordingAction>("popup contents");
        var autoClose = Add<RecordingAction>("auto close contents");
        Add<CompositeAction>("StartPopupAction", c => c.actions.Add(popup));
        Add<CompositeAction>("AutoClosePopupOnConnectionRestoredAction", c => c.actions.Add(autoClose));
        return (popup, autoClose);
    }

    public BrimtollBaseNetAction NetAction(string activity, Action<BrimtollBaseNetAction>? configure = null)
    {
        var success = Add<RecordingAction>("success");
        var fail = Add<RecordingAction>("fail");
        return Add<BrimtollBaseNetAction>("net " + activity, a =>
        {
            a.activity = activity;
            a.SuccessAction = success;
            a.FailAction = fail;
            configure?.Invoke(a);
        });
    }

    public Binding Binding(string name, string? value) => Add<Binding>("binding " + name, b => (b.myName, b.myStringValue) = (name, value));

    /// <summary>The runtime's back-off, with a fixed seed for its random share so that runs repeat.</summary>
    public ServerBackoff Backoff { get; }

    /// <summary>
    /// Starts the action and steps frames of 1/64 s until it is done: for a request that follows a failure, which waits
    /// out the back-off's pause in real time.
    /// </summary>
    public void RunAfterPause(ActionBase action, object? parameters = null)
    {
        action.InvokeStartAction(parameters);
        W.Clock.StepUntil(() => action.IsDone, World.Frame);
    }

    /// <summary>Starts the action with the given parameter object, steps until it is done, then lets its frame end.</summary>
    public void Run(ActionBase action, object? parameters = null)
    {
        action.InvokeStartAction(parameters);
        StepUntil(() => action.IsDone);
    }

    public void Dispose()
    {
        W.Dispose();
        Assert.Equal(0, BrimtollBaseNetAction.ActiveNetActions);
        Assert.Equal(0, NetLoadingScreenActiveCondition.ScreensActive);
    }
}

/// <summary>A follow-up that records each parameter object it is started with (a dictionary as its pairs at that moment).</summary>
public sealed class RecordingAction : ActionBase
{
    public readonly List<object?> Received = new();

    /// <summary>The parameter objects themselves.</summary>
    public readonly List<object?> Objects = new();

    public int Runs => Received.Count;

    /// <summary>The pairs of the last dictionary received, in order.</summary>
    public List<(string Key, string Value)> LastPairs =>
        Received.Last() is IEnumerable<KeyValuePair<string, string>> pairs ? pairs.Select(p => (p.Key, p.Value)).ToList() : throw new InvalidOperationException("no dictionary");

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        Objects.Add(parameters);
        Received.Add(parameters is AnswerDictionary answer ? AnswerDictionary.Of(answer.Select(p => new TextPair(p.Key, p.Value))) : parameters);
        yield return DoneAction();
    }
}
