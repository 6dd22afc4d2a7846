using System.Numerics;

namespace Engine;

/// <summary>
/// The buttons of a panel by keyboard: Tab and Shift+Tab (and, with <see cref="ArrowKeys"/>, the arrow keys) move
/// a focus ring over them, Enter and Space press the button in the ring, Escape runs <see cref="OnBack"/>. The
/// ring shows once the keyboard is used (at once with <see cref="FocusFirst"/>) and goes when the pointer is
/// pressed. Groups opened later take keys first; a <see cref="Modal"/> one keeps every key from what is below it.
/// </summary>
public class FocusGroup : Component, IKeyTarget
{
    /// <summary>The buttons in focus order; empty: the buttons below the group's object, in tree order.</summary>
    public List<Button> Buttons = new();

    /// <summary>The ring shown around the focused button: moved under it and stretched over it, <see cref="RingMargin"/> larger.</summary>
    public RectTransform? Ring;

    public float RingMargin = 8f;

    /// <summary>The arrow keys move the ring too (not where they mean something else, such as throwing a card).</summary>
    public bool ArrowKeys = true;

    /// <summary>Keys the group does not use reach nothing else (a dialog over the game).</summary>
    public bool Modal;

    /// <summary>The first button gets the ring as soon as the group becomes active.</summary>
    public bool FocusFirst;

    /// <summary>Run by Escape (Escape is not used while it has no calls).</summary>
    public SceneEvent OnBack = new();

    private readonly List<Button> _found = new();
    private Button? _focused;
    private bool _focusFirst;

    /// <summary>The button in the ring, or none.</summary>
    public Button? Focused => _focused is { IsActiveAndEnabled: true, Interactable: true } ? _focused : null;

    protected override void OnActivate()
    {
        SceneObject.Runtime.Input.Register(this);
        _focused = null;
        // The buttons below become active after this hook: the first one is taken on the next frame.
        _focusFirst = FocusFirst;
        ShowRing();
    }

    protected override void OnDeactivate()
    {
        SceneObject.Runtime.Input.Unregister(this);
        _focused = null;
        ShowRing();
    }

    // The pointer takes over from the keyboard.
    protected override void OnUpdate()
    {
        if (_focusFirst)
        {
            _focusFirst = false;
            if (_focused is null)
                Move(+1);
        }
        if (_focused is not null && SceneObject.Runtime.Input.PointerPressed)
        {
            _focused = null;
            ShowRing();
        }
        else if (_focused is not null && Focused is null)
        {
            _focused = null;
            ShowRing();
        }
    }

    public bool HandleKey(Key key, KeyModifiers modifiers)
    {
        switch (key)
        {
            case Key.Tab when modifiers is KeyModifiers.None or KeyModifiers.Shift:
                Move(modifiers == KeyModifiers.Shift ? -1 : +1);
                return true;
            case Key.Down or Key.Right when ArrowKeys && modifiers == KeyModifiers.None:
                Move(+1);
                return true;
            case Key.Up or Key.Left when ArrowKeys && modifiers == KeyModifiers.None:
                Move(-1);
                return true;
            case Key.Enter or Key.Space when modifiers == KeyModifiers.None && Focused is { } button:
                button.Click();
                return true;
            case Key.Escape when modifiers == KeyModifiers.None && OnBack.Calls.Count > 0:
                OnBack.Invoke();
                return true;
            default:
                return Modal;
        }
    }

    /// <summary>Moves the ring to the next (+1) or previous (-1) button that can be pressed; from no focus, to the first or the last.</summary>
    public void Move(int step)
    {
        var buttons = Candidates();
        if (buttons.Count == 0)
            return;
        int at = Focused is { } current ? buttons.IndexOf(current) : -1;
        int next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        _focused = buttons[next];
        ShowRing();
    }

    private List<Button> Candidates()
    {
        _found.Clear();
        if (Buttons.Count > 0)
        {
            foreach (var b in Buttons)
            {
                if (b.IsPresent())
                    _found.Add(b);
            }
        }
        else
        {
            Collect(SceneObject);
        }
        _found.RemoveAll(b => !b.IsActiveAndEnabled || !b.Interactable);
        return _found;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var c in obj.Components)
        {
            if (c is Button b)
                _found.Add(b);
        }
        foreach (var child in obj.Children)
            Collect(child);
    }

    private void ShowRing()
    {
        var ring = Ring;
        if (ring.IsMissing())
            return;
        var button = Focused;
        if (button is null)
        {
            ring.SceneObject.SetActive(false);
            return;
        }
        // Under the button, drawn over it and moving with it.
        if (!ReferenceEquals(ring.SceneObject.Parent, button.SceneObject))
            ring.SceneObject.SetParent(button.SceneObject);
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = Vector2.Zero;
        ring.SizeDelta = new Vector2(2 * RingMargin, 2 * RingMargin);
        ring.SceneObject.SetActive(true);
    }
}
