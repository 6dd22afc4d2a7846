using System.Numerics;
using Brimtoll.Desktop.Layout;
using Engine;

namespace Brimtoll.Desktop.Drawing;

/// <summary>
/// What the last drawn frame showed, graphic by graphic: where each was (world transform and rectangle), its draw
/// colour and what it drew (sprite and texture version, text and its style). A frame whose graphics all match is
/// the same picture, so the drawer can leave the window as it is. Kept in reused arrays: comparing allocates nothing.
/// </summary>
internal sealed class FrameSignature
{
    private struct Entry
    {
        public Graphic Graphic;
        public Matrix3x2 Matrix;
        public Vector2 Min, Max;
        public Engine.Color Color;
        public object? Content, Detail;
        public float Size;
        public int Flags;
    }

    private Entry[] _entries = new Entry[64];
    private int _count = -1;
    private CanvasLayout _canvas;

    /// <summary>Takes the frame's graphics as the picture now shown; true when it differs from the previous one.</summary>
    public bool Update(List<Graphic> order, in CanvasLayout canvas)
    {
        bool changed = _count != order.Count || canvas != _canvas;
        _canvas = canvas;
        if (_entries.Length < order.Count)
            Array.Resize(ref _entries, order.Count * 2);
        for (int i = 0; i < order.Count; i++)
        {
            var e = Read(order[i]);
            if (!changed && !Same(e, _entries[i]))
                changed = true;
            _entries[i] = e;
        }
        for (int i = order.Count; i < _count; i++)
            _entries[i] = default;
        _count = order.Count;
        return changed;
    }

    /// <summary>Forgets the picture, so the next frame counts as changed.</summary>
    public void Clear() => _count = -1;

    private static Entry Read(Graphic g)
    {
        var e = new Entry { Graphic = g, Color = g.DrawColor };
        if (g.RectTransform is { } rt)
        {
            e.Matrix = rt.WorldMatrix;
            (e.Min, e.Max) = rt.LocalRect;
        }
        switch (g)
        {
            case Engine.Image image:
                e.Content = image.Sprite;
                e.Size = image.Sprite?.Texture.Version ?? 0;
                e.Flags = (image.PreserveAspect ? 1 : 0) | (image.ExtendToEdges ? 2 : 0);
                break;
            case TextGraphic text:
                e.Content = text.Text;
                e.Detail = text is InputField field ? field.Placeholder : text.Font;
                e.Size = text.FontSize;
                e.Flags = (int)text.Alignment | (text.WordWrap ? 1 << 8 : 0) | (text.Bold ? 1 << 9 : 0)
                    | (text is InputField { IsFocused: true } f ? (1 << 10) | (f.CaretPosition << 11) : 0);
                break;
        }
        return e;
    }

    private static bool Same(in Entry a, in Entry b) =>
        ReferenceEquals(a.Graphic, b.Graphic) && a.Matrix == b.Matrix && a.Min == b.Min && a.Max == b.Max && a.Color == b.Color
        && SameContent(a.Content, b.Content) && SameContent(a.Detail, b.Detail) && a.Size == b.Size && a.Flags == b.Flags;

    private static bool SameContent(object? a, object? b) =>
        ReferenceEquals(a, b) || (a is string x && b is string y && string.Equals(x, y, StringComparison.Ordinal));
}
