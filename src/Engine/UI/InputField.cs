namespace Engine;

/// <summary>
/// A single-line text box the player types into. Pressing it gives it the keyboard focus (pressing anywhere
/// else takes it away); typed characters pass through the character checks and are inserted at the caret;
/// Backspace, Delete, Left, Right, Home and End edit; Enter submits and ends the edit, Escape ends it.
/// While it is empty the drawer shows the placeholder.
/// </summary>
public class InputField : TextGraphic, IPointerPressHandler, ITextTarget
{
    private readonly List<InputCharacterCheck> _checks = new();
    private int _caret;

    public string Placeholder = "";
    public Color PlaceholderColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;

    public bool Interactable = true;

    /// <summary>Runs after every change the player makes to the text.</summary>
    public SceneEvent OnValueChanged = new();

    /// <summary>Runs when the player presses Enter.</summary>
    public SceneEvent OnSubmit = new();

    public InputField() => RaycastTarget = true;

    public bool IsFocused { get; private set; }

    /// <summary>Index in the text before which typed characters go.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, (Text ?? "").Length);
        set => _caret = Math.Clamp(value, 0, (Text ?? "").Length);
    }

    /// <summary>Adds a check every typed character passes; checks run in the order they were added.</summary>
    public void AddCharacterCheck(InputCharacterCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _checks.Add(check);
    }

    public bool RemoveCharacterCheck(InputCharacterCheck check) => _checks.Remove(check);

    public void Focus()
    {
        if (Interactable && IsActiveAndEnabled)
            SceneObject.Runtime.Input.SetFocus(this);
    }

    public void Unfocus()
    {
        if (IsFocused)
            SceneObject.Runtime.Input.SetFocus(null);
    }

    void ITextTarget.FocusChanged(bool focused)
    {
        IsFocused = focused;
        if (focused)
            _caret = (Text ?? "").Length;
    }

    void IPointerPressHandler.OnPointerPress(PointerEvent e) => Focus();

    /// <summary>Inserts typed characters at the caret, each through the checks; control characters are ignored.</summary>
    public void TypeText(string typed)
    {
        if (!Interactable || string.IsNullOrEmpty(typed))
            return;
        bool changed = false;
        foreach (char raw in typed)
        {
            if (char.IsControl(raw))
                continue;
            var text = Text ?? "";
            if (CharacterLimit > 0 && text.Length >= CharacterLimit)
                break;
            int caret = CaretPosition;
            char ch = raw;
            foreach (var check in _checks)
            {
                ch = RunCheck(check, text, caret, ch);
                if (ch == '\0')
                    break;
            }
            if (ch == '\0')
                continue;
            Text = text.Insert(caret, ch.ToString());
            _caret = caret + 1;
            changed = true;
        }
        if (changed)
            OnValueChanged.Invoke();
    }

    /// <summary>A check is content code: one that throws rejects the character and is reported, and typing goes on.</summary>
    private char RunCheck(InputCharacterCheck check, string text, int caret, char ch)
    {
        try
        {
            return check(text, caret, ch);
        }
        catch (Exception ex)
        {
            Guard.Fault("input", this, "character check", ex, "let the check return a character or '\\0' without throwing; the character was rejected");
            return '\0';
        }
    }

    /// <summary>An editing key; returns whether the field used it.</summary>
    public bool HandleKey(Key key)
    {
        var text = Text ?? "";
        int caret = CaretPosition;
        switch (key)
        {
            case Key.Backspace when caret > 0 && Interactable:
                Text = text.Remove(caret - 1, 1);
                _caret = caret - 1;
                OnValueChanged.Invoke();
                return true;
            case Key.Delete when caret < text.Length && Interactable:
                Text = text.Remove(caret, 1);
                OnValueChanged.Invoke();
                return true;
            case Key.Left:
                _caret = Math.Max(0, caret - 1);
                return true;
            case Key.Right:
                _caret = Math.Min(text.Length, caret + 1);
                return true;
            case Key.Home:
                _caret = 0;
                return true;
            case Key.End:
                _caret = text.Length;
                return true;
            case Key.Enter:
                OnSubmit.Invoke();
                Unfocus();
                return true;
            case Key.Escape:
                Unfocus();
                return true;
            default:
                return false;
        }
    }

    protected override void OnDeactivate() => Unfocus();
}
