using System.Numerics;

namespace Engine;

/// <summary>
/// The input stage of a runtime: at the start of every frame it drains the <see cref="InputQueue"/> and
/// hands pointer events to the handler interfaces of the elements under the pointer, typed text and editing
/// keys to the focused text target, and other key presses to the keyboard shortcuts. It also keeps the
/// pointer position and the key states that components read. Every handler call is guarded: a throwing
/// handler is reported and the next handler, event and stage go on.
/// </summary>
public sealed class InputSystem : IFrameStage
{
    /// <summary>The span of real time over which pointer events measure the pointer's velocity.</summary>
    public const double VelocitySpan = 0.1;

    private readonly Runtime _runtime;
    private readonly PointerEvent _event = new();
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly bool[] _buttons = new bool[Enum.GetValues<GamepadButton>().Length + 1];
    private readonly List<SceneObject> _hover = new();
    private readonly List<SceneObject> _newHover = new();
    private readonly List<Component> _scratch = new();
    // Registered on activation: a scene may hold tens of thousands.
    private readonly OrderedRegistry<KeyShortcut> _shortcuts = new();
    private readonly OrderedRegistry<IKeyTarget> _keyTargets = new();
    private IKeyTarget[] _keyTargetSnapshot = new IKeyTarget[4];
    private KeyShortcut[] _shortcutSnapshot = new KeyShortcut[8];
    private SceneObject? _pressTarget, _releaseTarget, _clickTarget, _captured;
    private Vector2 _pressPosition;
    private float _pressTravel;
    private readonly PointerTrail _trail = new();
    private Vector2 _velocity;
    private bool _pointerKnown;

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    public InputQueue Queue { get; } = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    /// <summary>The text target (an input field) that receives typed text and editing keys, or none.</summary>
    public ITextTarget? FocusedTarget { get; private set; }

    /// <summary>
    /// The cast to uint makes a negative value huge, so one comparison rejects both ends of the
    /// range: -1 becomes 4294967295 and the answer is false.
    /// </summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public bool IsGamepadDown(GamepadButton button) => (uint)button < (uint)_buttons.Length && _buttons[(int)button];

    /// <summary>The modifier keys held now.</summary>
    public KeyModifiers Modifiers =>
        (IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift) ? KeyModifiers.Shift : 0)
        | (IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl) ? KeyModifiers.Control : 0)
        | (IsKeyDown(Key.LeftAlt) || IsKeyDown(Key.RightAlt) ? KeyModifiers.Alt : 0);

    void IFrameStage.RunFrame(Runtime runtime)
    {
        var pending = Queue.Pending;
        // Handlers may queue more input; it waits for the next frame, so only what was there now is taken.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
            Dispatch(pending[i]);
        Queue.RemoveFirst(count);
        if (FocusedTarget is { } target && !target.IsActiveAndEnabled)
            SetFocus(null);
        // Elements move under a resting pointer (a card slides away): hover follows them.
        if (_pointerKnown)
            UpdateHover();
    }

    private void Dispatch(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                MoveTo(e.Position);
                break;
            case InputEventKind.PointerPress:
                MoveTo(e.Position);
                Press();
                break;
            case InputEventKind.PointerRelease:
                MoveTo(e.Position);
                Release();
                break;
            case InputEventKind.KeyDown:
                if ((uint)e.Key < (uint)_keys.Length)
                    _keys[(int)e.Key] = true;
                KeyPressed(e.Key, Modifiers);
                break;
            // A button is its key to every handler, with no modifier: Shift on the keyboard is no part of a gamepad press.
            case InputEventKind.GamepadDown:
                if ((uint)e.Button < (uint)_buttons.Length)
                    _buttons[(int)e.Button] = true;
                if (GamepadKeys.KeyFor(e.Button) is var key and not Key.None)
                    KeyPressed(key, KeyModifiers.None);
                break;
            case InputEventKind.GamepadUp:
                if ((uint)e.Button < (uint)_buttons.Length)
                    _buttons[(int)e.Button] = false;
                break;
            case InputEventKind.KeyUp:
                if ((uint)e.Key < (uint)_keys.Length)
                    _keys[(int)e.Key] = false;
                break;
            case InputEventKind.Text:
                if (FocusedTarget is { IsActiveAndEnabled: true } target && e.Text is not null)
                {
                    try
                    {
                        target.TypeText(e.Text);
                    }
                    catch (Exception ex)
                    {
                        Guard.Fault("input", target, "typed text", ex, "mend the text target's handling of typed text; the text is dropped");
                    }
                }
                break;
        }
    }

    private void MoveTo(Vector2 position)
    {
        PointerPosition = position;
        if (PointerPressed)
        {
            _pressTravel = MathF.Max(_pressTravel, Vector2.Distance(position, _pressPosition));
            _trail.Add(_runtime.Clock.RealTime, position);
            _velocity = _trail.Velocity(_runtime.Clock.RealTime, position, VelocitySpan);
        }
        else
        {
            _velocity = Vector2.Zero;
        }
        _pointerKnown = true;
        UpdateHover();
    }

    private void Press()
    {
        PointerPressed = true;
        _pressPosition = PointerPosition;
        _pressTravel = 0f;
        _trail.Start(_runtime.Clock.RealTime, PointerPosition);
        _velocity = Vector2.Zero;
        var hit = PointerRaycast.HitTest(_runtime.Scene, PointerPosition);
        _captured = Captures(hit) ? hit : null;
        _pressTarget = FindHandler<IPointerPressHandler>(hit);
        _releaseTarget = FindHandler<IPointerReleaseHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        if (FocusedTarget is { } focused && !ReferenceEquals(focused.SceneObject, _pressTarget))
            SetFocus(null);
        if (_pressTarget is not null)
            Send(_pressTarget, hit, static (c, e) => (c as IPointerPressHandler)?.OnPointerPress(e), "OnPointerPress");
    }

    private void Release()
    {
        if (!PointerPressed)
            return;
        // The release still belongs to a capturing element, so releasing a captured press anywhere is a click on it.
        var hit = HitTest();
        _velocity = _trail.Velocity(_runtime.Clock.RealTime, PointerPosition, VelocitySpan);
        PointerPressed = false;
        _captured = null;
        var release = _releaseTarget;
        var click = _clickTarget;
        _pressTarget = _releaseTarget = _clickTarget = null;
        if (release is not null && !release.IsDestroyed)
            Send(release, hit, static (c, e) => (c as IPointerReleaseHandler)?.OnPointerRelease(e), "OnPointerRelease");
        if (click is not null && !click.IsDestroyed && IsSelfOrAncestor(click, hit))
            Send(click, hit, static (c, e) => (c as IPointerClickHandler)?.OnPointerClick(e), "OnPointerClick");
        _velocity = Vector2.Zero;
    }

    private void UpdateHover()
    {
        var hit = HitTest();
        _newHover.Clear();
        for (var o = hit; o is not null; o = o.Parent)
            _newHover.Add(o);
        // Leaving: innermost first. Entering: outermost first.
        for (int i = 0; i < _hover.Count; i++)
        {
            var o = _hover[i];
            if (!_newHover.Contains(o) && !o.IsDestroyed)
                Send(o, hit, static (c, e) => (c as IPointerExitHandler)?.OnPointerExit(e), "OnPointerExit");
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var o = _newHover[i];
            if (!_hover.Contains(o))
                Send(o, hit, static (c, e) => (c as IPointerEnterHandler)?.OnPointerEnter(e), "OnPointerEnter");
        }
        _hover.Clear();
        _hover.AddRange(_newHover);
    }

    /// <summary>The element under the pointer: the capturing one during its press while it is live, else the topmost hit.</summary>
    private SceneObject? HitTest()
    {
        if (PointerPressed && _captured is { IsDestroyed: false, ActiveInHierarchyFlag: true } captured)
            return captured;
        return PointerRaycast.HitTest(_runtime.Scene, PointerPosition);
    }

    private static bool Captures(SceneObject? hit)
    {
        if (hit is null)
            return false;
        var components = hit.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget { CapturesPointer: true } && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Returns the object, not the component: one live component implementing the interface is
    /// enough to choose it, and Send then offers the call to its other components too.
    /// </summary>
    private static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return o;
            }
        }
        return null;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? of)
    {
        for (var o = of; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, candidate))
                return true;
        }
        return false;
    }

    private void Send(SceneObject target, SceneObject? hit, Action<Component, PointerEvent> call, string hook)
    {
        // A handler may add or destroy components of its object; walk a copy.
        int start = _scratch.Count;
        _scratch.AddRange(target.ComponentList);
        int end = _scratch.Count;
        for (int i = start; i < end; i++)
        {
            var c = _scratch[i];
            if (!c.IsActiveAndEnabled)
                continue;
            _event.Position = PointerPosition;
            _event.PressPosition = _pressPosition;
            _event.Travel = _pressTravel;
            _event.Velocity = _velocity;
            _event.Hit = hit;
            _event.Target = target;
            try
            {
                call(c, _event);
            }
            catch (Exception ex)
            {
                Guard.Fault("input", c, hook, ex, $"mend the cause or catch it in {hook}; the other handlers still get the event");
            }
        }
        _scratch.RemoveRange(start, end - start);
    }

    private void KeyPressed(Key key, KeyModifiers modifiers)
    {
        if (FocusedTarget is { IsActiveAndEnabled: true } target)
        {
            // Keys go to the field being typed into, never to shortcuts.
            try
            {
                target.HandleKey(key);
            }
            catch (Exception ex)
            {
                Guard.Fault("input", target, $"key {key}", ex, "mend the text target's key handling; the key is dropped");
            }
            return;
        }
        // Key targets first, the last registered first; one that uses the key ends its way.
        int targets = _keyTargets.CopyTo(ref _keyTargetSnapshot);
        bool used = false;
        for (int i = targets - 1; i >= 0; i--)
        {
            var t = _keyTargetSnapshot[i];
            _keyTargetSnapshot[i] = null!;
            if (used || !t.IsActiveAndEnabled)
                continue;
            try
            {
                used = t.HandleKey(key, modifiers);
            }
            catch (Exception ex)
            {
                Guard.Fault("input", t, $"key {key}", ex, "mend the key target's handling; the key goes on to the shortcuts");
            }
        }
        if (used)
            return;
        int n = _shortcuts.CopyTo(ref _shortcutSnapshot);
        for (int i = 0; i < n; i++)
        {
            var s = _shortcutSnapshot[i];
            _shortcutSnapshot[i] = null!;
            if (s.Key != key || s.Modifiers != modifiers || !s.IsActiveAndEnabled)
                continue;
            try
            {
                s.Press();
            }
            catch (Exception ex)
            {
                Guard.Fault("input", s, $"shortcut {key}", ex, "mend the shortcut's handler; the other shortcuts still get the key");
            }
        }
    }

    /// <summary>Gives the keyboard focus to a text target (none: takes it away).</summary>
    public void SetFocus(ITextTarget? target)
    {
        var previous = FocusedTarget;
        if (ReferenceEquals(previous, target))
            return;
        FocusedTarget = target;
        Notify(previous, false);
        Notify(target, true);
    }

    private static void Notify(ITextTarget? target, bool focused)
    {
        if (target is null)
            return;
        try
        {
            target.FocusChanged(focused);
        }
        catch (Exception ex)
        {
            Guard.Fault("input", target, focused ? "focus gained" : "focus lost", ex, "mend the text target's focus handling");
        }
    }

    internal void Register(KeyShortcut shortcut) => _shortcuts.Add(shortcut);

    internal void Unregister(KeyShortcut shortcut) => _shortcuts.Remove(shortcut);

    /// <summary>Offers keys to a target from now on, before the targets registered earlier.</summary>
    public void Register(IKeyTarget target) => _keyTargets.MoveToEnd(target);

    public void Unregister(IKeyTarget target) => _keyTargets.Remove(target);
}
