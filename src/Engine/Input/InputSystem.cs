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
    private readonly Runtime _runtime;
    private readonly PointerEvent _event = new();
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly List<SceneObject> _hover = new();
    private readonly List<SceneObject> _newHover = new();
    private readonly List<Component> _scratch = new();
    private readonly List<KeyShortcut> _shortcuts = new();
    private KeyShortcut[] _shortcutSnapshot = new KeyShortcut[8];
    private SceneObject? _pressTarget, _releaseTarget, _clickTarget;
    private Vector2 _pressPosition;
    private bool _pointerKnown;

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    public InputQueue Queue { get; } = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    /// <summary>The text target (an input field) that receives typed text and editing keys, or none.</summary>
    public ITextTarget? FocusedTarget { get; private set; }

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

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
                KeyPressed(e.Key);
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
        _pointerKnown = true;
        UpdateHover();
    }

    private void Press()
    {
        PointerPressed = true;
        _pressPosition = PointerPosition;
        var hit = PointerRaycast.HitTest(_runtime.Scene, PointerPosition);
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
        PointerPressed = false;
        var hit = PointerRaycast.HitTest(_runtime.Scene, PointerPosition);
        var release = _releaseTarget;
        var click = _clickTarget;
        _pressTarget = _releaseTarget = _clickTarget = null;
        if (release is not null && !release.IsDestroyed)
            Send(release, hit, static (c, e) => (c as IPointerReleaseHandler)?.OnPointerRelease(e), "OnPointerRelease");
        if (click is not null && !click.IsDestroyed && IsSelfOrAncestor(click, hit))
            Send(click, hit, static (c, e) => (c as IPointerClickHandler)?.OnPointerClick(e), "OnPointerClick");
    }

    private void UpdateHover()
    {
        var hit = PointerRaycast.HitTest(_runtime.Scene, PointerPosition);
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

    private void KeyPressed(Key key)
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
        int n = _shortcuts.Count;
        if (_shortcutSnapshot.Length < n)
            _shortcutSnapshot = new KeyShortcut[n * 2];
        _shortcuts.CopyTo(_shortcutSnapshot);
        for (int i = 0; i < n; i++)
        {
            var s = _shortcutSnapshot[i];
            _shortcutSnapshot[i] = null!;
            if (s.Key != key || !s.IsActiveAndEnabled)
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

    internal void Register(KeyShortcut shortcut)
    {
        if (!_shortcuts.Contains(shortcut))
            _shortcuts.Add(shortcut);
    }

    internal void Unregister(KeyShortcut shortcut) => _shortcuts.Remove(shortcut);
}
