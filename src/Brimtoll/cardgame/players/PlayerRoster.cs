using Engine;

namespace Brimtoll;

/// <summary>
/// The Players screen's list: names typed into <see cref="Input"/> join it (<see cref="Add"/>, or Enter in the
/// field), each row's buttons move its name up or down or take it out, and every change is kept in the preference
/// store (<see cref="PlayerNames"/>), so the next run offers the same names. It loads <see cref="EntryScene"/> once
/// per possible player under <see cref="Container"/> and shows as many rows as there are names; a row has a "Label"
/// text and "Up", "Down" and "Remove" buttons. <see cref="Note"/> says how many play, or why a name was not taken.
/// </summary>
public class PlayerRoster : Component
{
    public InputField? Input;

    /// <summary>Content path of the scene part that is one row.</summary>
    public string EntryScene = "";

    /// <summary>Where the rows go; none: this component's own object.</summary>
    public SceneObject? Container;

    /// <summary>Turned off while the list is full.</summary>
    public Button? AddButton;

    public TextGraphic? Note;

    /// <summary>The screen's focus ring: a name moved by keyboard keeps the ring, on its new row.</summary>
    public FocusGroup? Focus;

    public string NoneText = "No names yet: the cards say \"someone\". Add at least two to play with names.";
    public string OneText = "Add one more name to play with names.";
    /// <summary>{0} is the number of players.</summary>
    public string CountText = "{0} players take turns in this order.";
    public string FullText = "16 players is the most a table takes.";
    /// <summary>{0} is the name typed.</summary>
    public string TwiceText = "{0} is playing already.";

    private readonly List<string> _names = new();
    private readonly List<LoadedScene> _rows = new();
    private bool _loaded;

    /// <summary>The names in turn order.</summary>
    public IReadOnlyList<string> Names => _names;

    protected override void OnActivate()
    {
        if (Input.IsPresent() && Input.OnSubmit.Count == 0)
            Input.OnSubmit.Add(this, nameof(Add));
        LoadRows();
        _names.Clear();
        _names.AddRange(PlayerNames.Read(Store));
        Show(null);
    }

    private PreferenceService? Store => SceneObject.Runtime.Services.Get<PreferenceService>();

    /// <summary>Adds the typed name and empties the field; with nothing typed it gives the field the keyboard.</summary>
    public void Add()
    {
        string name = Input.IsPresent() ? PlayerNames.Clean(Input.Text ?? "") : "";
        if (name.Length == 0)
        {
            Input?.Focus();
            return;
        }
        if (_names.Count >= PlayerNames.Max)
        {
            Show(FullText);
            return;
        }
        if (_names.Contains(name, StringComparer.CurrentCultureIgnoreCase))
        {
            Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, TwiceText, name));
            return;
        }
        _names.Add(name);
        Input!.Text = "";
        Keep();
    }

    public void Remove(int index)
    {
        if (index < 0 || index >= _names.Count)
            return;
        _names.RemoveAt(index);
        Keep();
    }

    public void MoveUp(int index)
    {
        if (Swap(index, index - 1))
            Follow(index - 1, "Up", "Down");
    }

    public void MoveDown(int index)
    {
        if (Swap(index, index + 1))
            Follow(index + 1, "Down", "Up");
    }

    private bool Swap(int a, int b)
    {
        if (a < 0 || b < 0 || a >= _names.Count || b >= _names.Count)
            return false;
        (_names[a], _names[b]) = (_names[b], _names[a]);
        Keep();
        return true;
    }

    // The ring goes with the moved name: to the same button on its new row, or the other one at an end of the list.
    private void Follow(int row, string button, string otherwise)
    {
        if (Focus.IsMissing() || Focus.Focused is null || row >= _rows.Count)
            return;
        var target = RowButton(row, button) is { Interactable: true } b ? b : RowButton(row, otherwise);
        if (target is null || !target.Interactable)
            return;
        for (int i = 0; i < _rows.Count * 3 + 2 && Focus.Focused != target; i++)
            Focus.Move(+1);
    }

    private Button? RowButton(int row, string name) => _rows[row].Roots[0].FindDescendant(name)?.GetComponent<Button>();

    private void Keep()
    {
        PlayerNames.Write(Store, _names);
        Show(null);
    }

    private void LoadRows()
    {
        var content = SceneObject.Runtime.Services.Get<ContentLibrary>();
        if (_loaded || content is null || EntryScene.Length == 0)
            return;
        _loaded = true;
        var loader = new SceneLoader(content);
        var parent = Container.IsPresent() ? Container : SceneObject;
        for (int i = 0; i < PlayerNames.Max; i++)
        {
            LoadedScene row;
            try
            {
                row = loader.Load(SceneObject.Runtime, EntryScene, parent);
            }
            catch (Exception e) when (e is SceneLoadException or ContentException)
            {
                Log.Error($"Players: the row {EntryScene} does not load ({e.Message}); the names are not listed.");
                return;
            }
            _rows.Add(row);
            var root = row.Roots[0];
            root.Name = "Player " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Wire(root, "Up", nameof(MoveUp), i);
            Wire(root, "Down", nameof(MoveDown), i);
            Wire(root, "Remove", nameof(Remove), i);
        }
    }

    private void Wire(SceneObject row, string button, string method, int index) =>
        row.FindDescendant(button)?.GetComponent<Button>()?.OnClick.Add(this, method, index);

    // One row a name, the others hidden; the ends cannot move further; the note says where the list stands.
    private void Show(string? refusal)
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var root = _rows[i].Roots[0];
            if (root.IsMissing())
                continue;
            bool used = i < _names.Count;
            root.SetActive(used);
            if (!used)
                continue;
            if (root.FindDescendant("Label")?.GetComponent<TextGraphic>() is { } label)
                label.Text = $"{i + 1}. {_names[i]}";
            Interactable(root, "Up", i > 0);
            Interactable(root, "Down", i < _names.Count - 1);
        }
        if (AddButton.IsPresent())
            AddButton.Interactable = _names.Count < PlayerNames.Max;
        if (Note.IsPresent())
            Note.Text = refusal ?? _names.Count switch
            {
                0 => NoneText,
                1 => OneText,
                PlayerNames.Max => FullText,
                _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, CountText, _names.Count),
            };
    }

    private static void Interactable(SceneObject row, string button, bool on)
    {
        if (row.FindDescendant(button)?.GetComponent<Button>() is { } b)
            b.Interactable = on;
    }
}
