using Brimtoll.Tests.Net;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// The game's own screens (content/scenes/main.yaml) loaded headless for local play: a data folder for own decks, a
/// preference store that may come from an earlier launch, no server. Pressing and reading go by scene paths.
/// </summary>
public sealed class LocalGame : IDisposable
{
    /// <summary>Cards in the shipped warm-up deck.</summary>
    public const int WarmupSize = 12;

    public readonly NetWorld N;
    public readonly LoadedScene Scene;

    public LocalGame(string dataFolder, MemoryKeyValueStore? store = null)
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        N = new NetWorld("http://127.0.0.1:9", store: store);
        var content = new ContentLibrary(new DirectoryContentSource(OnlineGame.ContentFolder()));
        N.W.Runtime.Services.Set(content);
        N.W.Runtime.Services.Set(new UserDataFolder(dataFolder));
        Scene = new SceneLoader(content).Load(N.W.Runtime, "scenes/main.yaml");
        N.W.Frames(1);
    }

    public SceneObject At(string path) =>
        Scene.Root(path.Split('/')[0])?.FindPath(string.Join('/', path.Split('/').Skip(1))) ?? throw new InvalidOperationException(path);

    public string Text(string path) => At(path).GetComponent<TextGraphic>()!.Text ?? "";

    public void Seconds(double s) => N.W.Seconds(s);

    /// <summary>Presses a button and lets the screens move (panel transitions, the table's first frames).</summary>
    public void Press(string path)
    {
        At(path).GetComponent<Button>()!.Click();
        Seconds(1);
    }

    public void Flow(string name)
    {
        At("Logic/Flows/" + name).GetComponent<ActionBase>()!.InvokeStartAction();
        Seconds(1.5);
    }

    /// <summary>The entry of an own deck file on the "My decks" screen.</summary>
    public string OwnDeck(string file) => "Screen/MyDecks/List/Deck " + file;

    /// <summary>From the menu to the own deck's table.</summary>
    public void PlayOwn(string file)
    {
        Press("Screen/Menu/Buttons/MyDecks");
        Press(OwnDeck(file));
    }

    public bool ContinueOffered => At("Screen/Menu/Buttons/Continue").ActiveSelf;

    public string Counter => Text("Screen/Table/Game/Counter");

    public string Card => Text("Screen/Table/Game/CardSlot/TopCard/Face/Name");

    public bool AtTable => At("Screen/Table/Game").ActiveInHierarchy;

    public void Dispose() => N.Dispose();
}
