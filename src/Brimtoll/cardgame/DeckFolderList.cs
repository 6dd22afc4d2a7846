using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Lists the plain-text decks (<see cref="PlainTextDeck"/>) of a folder in the user's data folder as entries of a menu:
/// every time it becomes active it drops the entries it made before and loads <see cref="EntryScene"/> once per file
/// (in name order) under <see cref="Container"/>, the deck's cards in a <see cref="CardManager"/> on the entry. The
/// entry's "Label" text shows the title, "Count" the number of cards (<see cref="CountText"/>); pressing its button
/// binds the deck to <see cref="Game"/>, writes the title to <see cref="Title"/> and starts <see cref="PlayAction"/>.
/// A file that does not parse shows its "file:line: message" in the entry's "Error" text instead, and its button
/// does nothing. Without a data folder (none attached) or without the folder it lists nothing. With a
/// <see cref="PageSize"/> the entries show a page at a time (<see cref="NextPage"/>, <see cref="PreviousPage"/>), so
/// any number of decks fits a screen; the page stays across listings.
/// </summary>
public class DeckFolderList : Component
{
    /// <summary>The folder, relative to the user's data folder.</summary>
    public string Folder = UserDataFolder.DecksFolder;

    /// <summary>Content path of the scene part that is one entry (a root object with a button and the three texts).</summary>
    public string EntryScene = "";

    /// <summary>Where the entries go; none: this component's own object.</summary>
    public SceneObject? Container;

    public GameManager? Game;

    /// <summary>Gets the chosen deck's title, as the file writes it (like the built-in and the server's decks').</summary>
    public TextGraphic? Title;

    /// <summary>Started once the chosen deck is bound: the flow to the table.</summary>
    public ActionBase? PlayAction;

    /// <summary>The count's text; {0} is the number of cards.</summary>
    public string CountText = "{0} cards";

    /// <summary>The count's text for a deck of one card.</summary>
    public string CountTextOne = "{0} card";

    /// <summary>The preference entry games are kept under (see <see cref="SaveGameAction"/>).</summary>
    public string KeptPrefName = "savedGame";

    /// <summary>After the count when the deck keeps a game; {0} is the card it goes on at.</summary>
    public string KeptText = " · your game goes on at card {0}";

    /// <summary>After the count when the deck keeps a game of cards the file no longer has.</summary>
    public string ChangedText = " · changed since your last game: it starts afresh";

    /// <summary>Most files listed.</summary>
    public int MaxEntries = 500;

    /// <summary>Entries shown at a time; 0: all of them.</summary>
    public int PageSize;

    /// <summary>Shown only while there is more than one page: the page's text and buttons.</summary>
    public SceneObject? Pager;

    /// <summary>Gets <see cref="PageFormat"/>: {0} is the page shown, {1} the number of pages.</summary>
    public TextGraphic? PageText;

    public string PageFormat = "Page {0} of {1}";

    /// <summary>Turned off on the first page.</summary>
    public Button? PreviousButton;

    /// <summary>Turned off on the last page.</summary>
    public Button? NextButton;

    /// <summary>Shown, with <see cref="EmptyText"/>, while there is no deck file to list.</summary>
    public TextGraphic? Empty;

    /// <summary>{0} is the folder the decks go in.</summary>
    public string EmptyText = "No decks of your own yet. Put plain-text decks (.txt) in {0}";

    private readonly List<LoadedScene> _entries = new();

    private int _page;

    /// <summary>The entries made by the last listing, one a file.</summary>
    internal IReadOnlyList<LoadedScene> Entries => _entries;

    /// <summary>The decks of the entries that parsed.</summary>
    internal IEnumerable<CardManager?> Decks =>
        _entries.Select(e => e.Roots[0]).Where(r => r.IsPresent()).Select(r => r.GetComponent<CardManager>()).Where(d => d is not null);

    protected override void OnActivate() => List();

    /// <summary>Drops the entries and lists the folder afresh.</summary>
    public void List()
    {
        foreach (var entry in _entries)
            entry.Unload();
        _entries.Clear();
        var data = SceneObject.Runtime.Services.Get<UserDataFolder>();
        var content = SceneObject.Runtime.Services.Get<ContentLibrary>();
        if (data is null || content is null || EntryScene.Length == 0)
        {
            ShowPage();
            return;
        }
        var folder = System.IO.Path.Combine(data.Path, Folder);
        if (Empty.IsPresent())
            Empty.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, EmptyText, folder);
        try
        {
            ListFiles(folder, content);
        }
        finally
        {
            ShowPage();
        }
    }

    private void ListFiles(string folder, ContentLibrary content)
    {
        if (!Directory.Exists(folder))
            return;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + PlainTextDeck.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Own decks: the folder {folder} cannot be listed ({e.Message}).");
            return;
        }
        // A pipe would hold the screen for ever and a device (or a link to one) read without end: only regular files
        // are decks; anything else is passed over, named once.
        files = Array.FindAll(files, file =>
        {
            if (PathKinds.NotAFile(file) is not { } why)
                return true;
            Log.Error($"Own decks: {System.IO.Path.GetFileName(file)} is passed over: it {why}.");
            return false;
        });
        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        var loader = new SceneLoader(content);
        var parent = Container.IsPresent() ? Container : SceneObject;
        foreach (var file in files.Take(MaxEntries))
        {
            LoadedScene entry;
            try
            {
                entry = loader.Load(SceneObject.Runtime, EntryScene, parent);
            }
            catch (Exception e) when (e is SceneLoadException or ContentException)
            {
                Log.Error($"Own decks: the entry {EntryScene} does not load ({e.Message}); no decks are listed.");
                return;
            }
            _entries.Add(entry);
            Fill(entry.Roots[0], file);
        }
    }

    /// <summary>The number of pages of entries (at least one).</summary>
    public int Pages => PageSize > 0 ? Math.Max(1, (_entries.Count + PageSize - 1) / PageSize) : 1;

    public void NextPage()
    {
        _page++;
        ShowPage();
    }

    public void PreviousPage()
    {
        _page--;
        ShowPage();
    }

    // Only the page's entries are active; the pager, its text and buttons follow.
    private void ShowPage()
    {
        _page = Math.Clamp(_page, 0, Pages - 1);
        for (int i = 0; i < _entries.Count; i++)
        {
            var root = _entries[i].Roots[0];
            if (root.IsPresent())
                root.SetActive(PageSize <= 0 || i / PageSize == _page);
        }
        if (Pager.IsPresent())
            Pager.SetActive(Pages > 1);
        if (PageText.IsPresent())
            PageText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, PageFormat, _page + 1, Pages);
        if (PreviousButton.IsPresent())
            PreviousButton.Interactable = _page > 0;
        if (NextButton.IsPresent())
            NextButton.Interactable = _page < Pages - 1;
        if (Empty.IsPresent())
            Empty.SceneObject.SetActive(_entries.Count == 0);
    }

    private void Fill(SceneObject entry, string file)
    {
        string name = System.IO.Path.GetFileName(file);
        var (deck, error) = Read(file);
        var label = Text(entry, "Label");
        var count = Text(entry, "Count");
        var errorText = Text(entry, "Error");
        var button = entry.GetComponent<Button>();
        if (deck is null)
        {
            Show(label, null);
            Show(count, null);
            Show(errorText, $"{name}:{error}");
            if (button is not null)
                button.Interactable = false;
            return;
        }
        entry.Name = "Deck " + name;
        var cards = entry.AddComponent<CardManager>();
        cards.Deck = deck.Cards.Select(c => new Card { Name = c.Name, Rule = c.Rule }).ToList();
        Show(label, deck.Title);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Show(count, string.Format(culture, deck.Cards.Count == 1 ? CountTextOne : CountText, deck.Cards.Count) + KeptNote(cards));
        Show(errorText, null);
        button?.OnClick.Add(this, nameof(Play), name);
    }

    // A game this deck keeps, in words: where it goes on, or that the file changed under it.
    private string KeptNote(CardManager deck)
    {
        var kept = SavedGame.KeptFor(SceneObject.Runtime, KeptPrefName, deck.SceneObject.Name);
        if (kept is null)
            return "";
        if (!kept.Fits(deck))
            return ChangedText;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, KeptText, deck.Deck.Count - kept.Pile.Count);
    }

    private static (PlainTextDeck? Deck, string Error) Read(string file)
    {
        try
        {
            if (new FileInfo(file).Length > PlainTextDeck.MaxFileBytes)
                return (null, $"1: the file is larger than {PlainTextDeck.MaxFileBytes} bytes");
            var deck = PlainTextDeck.Parse(File.ReadAllText(file));
            if (!deck.Ok)
                return (null, $"{deck.Errors[0].Line}: {deck.Errors[0].Message}");
            return (deck, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"1: the file cannot be read ({e.Message})");
        }
    }

    private static TextGraphic? Text(SceneObject entry, string name) => entry.FindDescendant(name)?.GetComponent<TextGraphic>();

    private static void Show(TextGraphic? text, string? value)
    {
        if (text is null)
            return;
        text.SceneObject.SetActive(value is not null);
        if (value is not null)
            text.Text = value;
    }

    /// <summary>Plays the listed deck of this file name (the entries' buttons call it).</summary>
    public void Play(string fileName)
    {
        var entry = _entries.Select(e => e.Roots[0]).FirstOrDefault(r => r.IsPresent() && r.Name == "Deck " + fileName);
        if (entry is null || Game.IsMissing())
            return;
        Game.InitDeck(entry);
        if (Title.IsPresent() && Text(entry, "Label") is { } label)
            Title.Text = label.Text;
        if (PlayAction.IsPresent())
            PlayAction.InvokeStartAction();
    }
}
