using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// The game controller: deals a configured deck card by card into the name and rule texts, animates the
/// top card, and when the pile is used up shows the finish message and hands over to the restart screen.
/// Activating its object (again) starts a new game with the whole deck reshuffled.
/// </summary>
public class GameManager : Component
{
    public const string FinishHeadline = "GAME FINISH";
    public const string FinishSubline = "PLEASE WAIT";

    /// <summary>The published instance of the current runtime (each runtime has its own).</summary>
    public static GameManager? myInstance
    {
        get => GameContext.CurrentOrNull?.Game;
        set => GameContext.Publish(value, static (context, instance) => context.Game = instance);
    }

    public SceneObject? MyDeck;

    private CardManager? _deck;

    public TextField? Name;

    public TextField? Rule;

    public SceneObject? RestartCanvas;

    public SceneObject? TopCard;

    public SceneObject? LowerDeck;

    public SceneObject? LastCard;

    /// <summary>Gets whose turn it is (<see cref="TurnFormat"/>); empty while the table plays without names.</summary>
    public TextField? TurnText;

    /// <summary>{0} is the name of the player whose turn it is.</summary>
    public string TurnFormat = "{0}'s turn";

    private bool isDrawing;

    /// <summary>The names this game plays with, in turn order (none: the cards read without names).</summary>
    public IReadOnlyList<string> Players { get; private set; } = Array.Empty<string>();

    /// <summary>The game's own seed: with a card's place in its deck it picks the card's <c>{random}</c> player.</summary>
    public int Seed { get; private set; }

    /// <summary>Whose turn it is, counted from 0 for the first card: the shown card's, or the first player's before any.</summary>
    public int Turn => Math.Max(0, DeckSize - CardsLeft - (ShownCard is null ? 0 : 1));

    /// <summary>The card whose name and rule are shown; none while the texts are empty or show the finish message.</summary>
    public Card? ShownCard { get; private set; }

    /// <summary>The card shown before the last draw (none before the first): what taking that draw back shows again.</summary>
    public Card? ShownBefore { get; private set; }

    /// <summary>
    /// Whether the last draw can be taken back: from when it shows its card until the next draw, a new game, the
    /// finish or the taking back itself (one step).
    /// </summary>
    public bool CanTakeBack { get; private set; }

    /// <summary>True from the start of a draw until its pause has ended.</summary>
    public bool IsDrawing => isDrawing;

    /// <summary>The deck in use.</summary>
    internal CardManager? Deck => _deck;

    protected override void OnActivate()
    {
        myInstance = this;
        if (MyDeck.IsPresent())
            _deck = MyDeck.GetComponent<CardManager>();
        StartGame();
    }

    // Deactivation ends a draw's routine in its pause; without this the flag would stay set and every
    // draw of the next game would be dropped.
    protected override void OnDeactivate() => isDrawing = false;

    /// <summary>Binds another deck without shuffling or restarting; a scene object without a deck changes nothing.</summary>
    public void InitDeck(SceneObject NewDeck)
    {
        var deck = NewDeck.IsPresent() ? NewDeck.GetComponent<CardManager>() : null;
        if (deck is null)
            return;
        _deck = deck;
        MyDeck = NewDeck;
    }

    public void StartGame()
    {
        Forget();
        Players = PlayerNames.ForTable(PlayerNames.Read(SceneObject.Runtime.Services.Get<PreferenceService>()));
        Seed = Rng.Range(0, int.MaxValue);
        SetTexts("", "");
        SetActive(LowerDeck, true);
        SetActive(LastCard, true);
        if (_deck.IsPresent())
            _deck.Shuffle();
        else
            Log.Error($"{this}: no deck is bound, so the game has no cards.");
        ShowTurn();
    }

    /// <summary>Starts one draw unless one is in progress (the request is dropped, not queued).</summary>
    public void DrawCard()
    {
        if (isDrawing)
            return;
        StartRoutine(DrawCardRoutine());
    }

    public void EndGame() => StartRoutine(restartDelay());

    /// <summary>Cards still in the pile of the current game.</summary>
    public int CardsLeft => _deck.IsPresent() ? _deck.CardCount() : 0;

    /// <summary>Cards in the bound deck.</summary>
    public int DeckSize => _deck.IsPresent() ? _deck.Deck.Count : 0;

    private IEnumerator DrawCardRoutine()
    {
        isDrawing = true;
        var before = ShownCard;
        Forget();
        var card = _deck.IsPresent() ? _deck.DrawCard() : null;
        if (_deck.IsPresent() && _deck.CardCount() == 1)
            SetActive(LowerDeck, false);
        float r = Rng.Value();
        if (TopCard.IsPresent())
            TopCard.GetComponent<AnimationPlayer>()?.Play(r < 0.5f ? "swipeleft" : "swiperight");
        if (card is null)
            SetActive(LastCard, false);
        SetTexts("", "");
        yield return new WaitSeconds(0.5);
        isDrawing = false;
        if (card is not null)
        {
            (ShownCard, ShownBefore, CanTakeBack) = (card, before, true);
            ShowCard(card);
        }
        else
        {
            StartRoutine(restartDelay());
        }
    }

    private IEnumerator restartDelay()
    {
        Forget();
        SetTexts(FinishHeadline, FinishSubline);
        if (TurnText.IsPresent())
            TurnText.Text = "";
        yield return new WaitSeconds(3);
        SetActive(RestartCanvas, true);
        SetActive(LastCard, true);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shows a card (none: empty texts) with what came before it, as taking a draw back or resuming a game does;
    /// the pile is the caller's to put right.
    /// </summary>
    internal void Restore(Card? shown, Card? before, bool canTakeBack)
    {
        (ShownCard, ShownBefore, CanTakeBack) = (shown, before, canTakeBack && shown is not null);
        ShowCard(shown);
    }

    /// <summary>Plays with these names and this seed, as a kept game did.</summary>
    internal void UsePlayers(IReadOnlyList<string> players, int seed)
    {
        (Players, Seed) = (PlayerNames.ForTable(players), seed);
        ShowTurn();
    }

    // The card's texts with its players named, resolved once here so the text fields only ever get plain text.
    private void ShowCard(Card? card)
    {
        if (card is null)
            SetTexts("", "");
        else
        {
            int index = _deck.IsPresent() ? _deck.Deck.IndexOf(card) : 0;
            SetTexts(Placeholders.Resolve(card.Name, Players, Turn, Seed, index), Placeholders.Resolve(card.Rule, Players, Turn, Seed, index));
        }
        ShowTurn();
    }

    private void ShowTurn()
    {
        if (TurnText.IsPresent())
            TurnText.Text = Players.Count > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, TurnFormat, Players[Turn % Players.Count]) : "";
    }

    private void Forget() => (ShownCard, ShownBefore, CanTakeBack) = (null, null, false);

    private void SetTexts(string name, string rule)
    {
        if (Name.IsPresent())
            Name.Text = name;
        if (Rule.IsPresent())
            Rule.Text = rule;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsPresent())
            obj.SetActive(active);
    }
}
