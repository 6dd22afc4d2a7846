/*
 * Builds the object tree of a card game in code, so that tests can run the controller without a
 * scene file. The root is created inactive and stays so until Start, which gives the constructor
 * time to fill the deck and set the controller's references before activation begins the first
 * game. Tests then draw through Game, let time pass with Seconds and read the texts through Shown.
 * Dispose ends the world that owns all of it.
 */
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// A game screen built in code: a deck, the controller with its texts and card stack, a restart screen,
/// and a top card whose player holds the two draw clips.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly World W;
    public readonly SceneObject Screen;
    public readonly CardManager Deck;
    public readonly GameManager Game;
    public readonly TextField Name;
    public readonly TextField Rule;
    public readonly SceneObject Restart;
    public readonly SceneObject TopCard;
    public readonly SceneObject LowerDeck;
    public readonly SceneObject LastCard;
    public readonly AnimationPlayer TopPlayer;

    public GameFixture(int cards, int seed = 7)
    {
        W = new World(seed);
        Screen = W.Object("screen", active: false);
        Deck = new SceneObject(W.Runtime, "deck", Screen).AddComponent<CardManager>();
        // Name and rule carry the same number, so a test can tell that "N3" was shown with its own
        // rule "R3".
        for (int i = 0; i < cards; i++)
            Deck.Deck.Add(new Card { Name = "N" + i, Rule = "R" + i });
        LastCard = new SceneObject(W.Runtime, "last", Screen, active: false);
        Restart = new SceneObject(W.Runtime, "restart", Screen, active: false);
        // The lower deck and top card hang under the controller's object, while the restart screen
        // and last card are its siblings. The finish switches the controller's object off, and the
        // siblings can still be shown after that.
        var gameObject = new SceneObject(W.Runtime, "game", Screen);
        LowerDeck = new SceneObject(W.Runtime, "lower", gameObject, active: false);
        TopCard = new SceneObject(W.Runtime, "top", gameObject, ui: true);
        TopPlayer = TopCard.AddComponent<AnimationPlayer>();
        TopPlayer.AddClip(Clip("swipeleft", -600));
        TopPlayer.AddClip(Clip("swiperight", 600));
        Name = new SceneObject(W.Runtime, "name", TopCard, ui: true).AddComponent<TextField>();
        Rule = new SceneObject(W.Runtime, "rule", TopCard, ui: true).AddComponent<TextField>();
        Game = gameObject.AddComponent<GameManager>();
        Game.MyDeck = Deck.SceneObject;
        Game.Name = Name;
        Game.Rule = Rule;
        Game.RestartCanvas = Restart;
        Game.TopCard = TopCard;
        Game.LowerDeck = LowerDeck;
        Game.LastCard = LastCard;
    }

    /// <summary>
    /// The slide takes 0.4 s, so it is over within the 0.5 s that the tests usually wait after a
    /// draw.
    /// </summary>
    public static AnimationClip Clip(string name, float x) =>
        new AnimationClip(name, 0.4f).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(0.4f, x));

    public void Start() => Screen.SetActive(true);

    /// <summary>Scaled seconds on 1/64 s frames at time scale 1.</summary>
    public void Seconds(double s) => W.Seconds(s);

    public (string Name, string Rule) Shown => (Name.Text, Rule.Text);

    public void Dispose() => W.Dispose();
}
