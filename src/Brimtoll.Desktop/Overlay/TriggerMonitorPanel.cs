using System.Numerics;
using System.Text;
using Engine;

namespace Brimtoll.Desktop.Overlay;

/// <summary>
/// The trigger monitor on the overlay, for screen authors asking why a trigger did not fire: F2 shows and hides it.
/// While shown it lists every enlisted trigger with its stage and, for a waiting one, each condition's last answer
/// (comparisons with both operands and the operation; see <see cref="TriggerMonitor"/>); typed text filters by
/// object name (Backspace takes a character back, Escape clears), and a click on a line rings that trigger's object in
/// the scene. The keyboard and presses on the panel are the monitor's while it is shown; everything else goes on to
/// the game. Hidden, it only looks for F2 in the frame's input and allocates nothing.
/// </summary>
internal sealed class TriggerMonitorPanel : IOverlayTool
{
    public const Key ToggleKey = Key.F2;

    private const int WindowId = 0x7419;
    private const float Left = 6f, Top = 6f, Width = 528f, Head = 40f, LineHeight = 15f, Foot = 18f, FontSize = 12f;

    private static readonly Engine.Color Plain = new(0.92f, 0.92f, 0.95f, 1f);
    private static readonly Engine.Color Dim = new(0.6f, 0.6f, 0.66f, 1f);
    private static readonly Engine.Color Yes = new(0.55f, 0.9f, 0.55f, 1f);
    private static readonly Engine.Color No = new(1f, 0.55f, 0.5f, 1f);
    private static readonly Engine.Color Waiting = new(1f, 0.85f, 0.4f, 1f);
    private static readonly Engine.Color Ring = new(1f, 0.85f, 0.2f, 1f);

    private readonly TriggerMonitor _model = new();
    private readonly List<OverlayLabelLayout> _kept = new();
    private readonly OverlayLabelLayout _headKept = new();
    private readonly List<InputEvent> _passed = new(32);
    private readonly StringBuilder _filter = new();
    private string _head = "";
    private (string Filter, int Matching, int Shown) _headFor = ("-", -1, -1);
    private string _more = "";
    private int _moreFor = -1;
    private bool _swallowRelease;
    private TriggerBase? _selected;

    public bool Shown { get; private set; }

    public TriggerMonitor Model => _model;

    /// <summary>The trigger whose object is ringed, if any.</summary>
    public TriggerBase? Selected => _selected;

    /// <summary>Takes the monitor's input out of the frame's queue: F2 always, the keyboard and presses on the panel while shown.</summary>
    public void TakeInput(InputQueue queue)
    {
        var pending = queue.Pending;
        if (!Shown)
        {
            bool toggle = false;
            for (int i = 0; i < pending.Count && !toggle; i++)
                toggle = pending[i] is { Kind: InputEventKind.KeyDown, Key: ToggleKey };
            if (!toggle)
                return;
        }
        _passed.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Key == ToggleKey && e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                if (e.Kind == InputEventKind.KeyDown)
                    Shown = !Shown;
                continue;
            }
            if (!Shown || !Take(e))
                _passed.Add(e);
        }
        queue.Clear();
        for (int i = 0; i < _passed.Count; i++)
            queue.Enqueue(_passed[i]);
        _passed.Clear();
    }

    // True when the event is the monitor's.
    private bool Take(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Text:
                _filter.Append(e.Text);
                Filtered();
                return true;
            case InputEventKind.KeyDown:
                if (e.Key == Key.Backspace && _filter.Length > 0)
                {
                    _filter.Length--;
                    Filtered();
                }
                else if (e.Key == Key.Escape)
                {
                    _filter.Clear();
                    _selected = null;
                    Filtered();
                }
                return true;
            case InputEventKind.KeyUp:
                return true;
            case InputEventKind.PointerPress when Contains(e.Position):
                Select(e.Position);
                _swallowRelease = true;
                return true;
            case InputEventKind.PointerRelease when _swallowRelease:
                _swallowRelease = false;
                return true;
            default:
                return false;
        }
    }

    private void Filtered() => _model.Filter = _filter.ToString();

    private PixelRect Rect => new(Left, Top, Width, Head + _model.Lines.Count * LineHeight + Foot);

    private bool Contains(Vector2 p) => p.X >= Left && p.X <= Left + Width && p.Y >= Top && p.Y <= Rect.Bottom;

    private void Select(Vector2 p)
    {
        int line = (int)MathF.Floor((p.Y - Top - Head) / LineHeight);
        if (line >= 0 && line < _model.Lines.Count)
            _selected = _model.Lines[line].Trigger;
    }

    public void Draw(OverlayPass pass, Runtime runtime)
    {
        _model.Refresh(runtime.Scene);
        var lines = _model.Lines;
        int shownTriggers = 0;
        for (int i = 0; i < lines.Count; i++)
            shownTriggers += lines[i].Depth == 0 ? 1 : 0;
        pass.BeginWindow(WindowId, Rect, "Triggers (F2 hides)");
        pass.Label(new PixelRect(8, 21, Width - 16, 16), HeadText(shownTriggers), new OverlayTextStyle(Plain, FontSize), _headKept);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float indent = 8 + line.Depth * 14;
            var color = line.Depth > 0 ? (line.Answer ? Yes : No)
                : line.Stage == TriggerStage.Waiting ? Waiting
                : line.Stage == TriggerStage.Done ? Dim : Plain;
            if (line.Depth == 0 && ReferenceEquals(line.Trigger, _selected))
                pass.Fill(new PixelRect(Left + 2, Top + Head + i * LineHeight, Width - 4, LineHeight), new Engine.Color(1, 1, 1, 0.12f));
            while (_kept.Count <= i)
                _kept.Add(new OverlayLabelLayout());
            pass.Label(new PixelRect(indent, Head + i * LineHeight, Width - indent - 4, LineHeight), line.Text, new OverlayTextStyle(color, FontSize), _kept[i]);
        }
        if (_model.Matching > shownTriggers)
            pass.Label(new PixelRect(8, Head + lines.Count * LineHeight + 2, Width - 16, 14), MoreText(_model.Matching - shownTriggers), new OverlayTextStyle(Dim, 11f));
        pass.EndWindow();
        RingSelected(pass);
    }

    private string HeadText(int shown)
    {
        var key = (_model.Filter, _model.Matching, shown);
        if (key != _headFor)
        {
            _headFor = key;
            _head = $"Filter: {_model.Filter}_    {shown} of {_model.Matching} triggers (type to filter by object name, click to ring)";
        }
        return _head;
    }

    private string MoreText(int more)
    {
        if (more != _moreFor)
        {
            _moreFor = more;
            _more = $"{more} more: type part of an object name";
        }
        return _more;
    }

    // The selected trigger's object, or the nearest element above it (a trigger on a plain object is inside one).
    private void RingSelected(OverlayPass pass)
    {
        if (_selected.IsMissing() || !_selected.SceneObject.ActiveInHierarchy)
            return;
        for (var o = _selected.SceneObject; o is not null; o = o.Parent)
        {
            if (o.RectTransform is not { } rect)
                continue;
            Span<Vector2> corners = stackalloc Vector2[4];
            rect.GetWorldCorners(corners);
            // Drawn just inside the element, so the ring of one that fills the screen is not cut off by its edges.
            var centre = (corners[0] + corners[2]) / 2;
            for (int i = 0; i < 4; i++)
            {
                var inward = centre - corners[i];
                if (inward.LengthSquared() > 16f)
                    corners[i] += Vector2.Normalize(inward) * 2.5f;
            }
            pass.Outline(corners, Ring, 3f);
            return;
        }
    }
}
