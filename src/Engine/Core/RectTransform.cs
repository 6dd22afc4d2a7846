using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle (the screen
/// for a root element), a pivot, an anchored position (the pivot's offset from the anchor reference
/// point) and a size delta. Anchors and pivot are fractions with (0, 0) at the top-left.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    // The size as of the runtime's layout version in _sizeAt (-1: never worked out).
    private Vector2 _size;
    private int _sizeAt = -1;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Moved();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Moved();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Moved();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Moved();
        }
    }

    public float PositionZ { get; set; }

    /// <summary>Size beyond the anchors' span: the whole size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Moved();
        }
    }

    public float AnchoredX
    {
        get => AnchoredPosition.X;
        set => AnchoredPosition = new Vector2(value, AnchoredPosition.Y);
    }

    public float AnchoredY
    {
        get => AnchoredPosition.Y;
        set => AnchoredPosition = new Vector2(AnchoredPosition.X, value);
    }

    /// <summary>The rectangle of the parent in the parent's local space: min corner and size.</summary>
    private (Vector2 Min, Vector2 Size) ParentRect()
    {
        var parent = SceneObject.Parent;
        if (parent is null)
            return (Vector2.Zero, SceneObject.Runtime.ScreenSize);
        if (parent.Transform is RectTransform rect)
        {
            var size = rect.Size;
            return (-rect.Pivot * size, size);
        }
        return (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Width and height in the element's own units.</summary>
    public Vector2 Size
    {
        get
        {
            int version = LayoutVersion;
            if (_sizeAt == version)
                return _size;
            var (_, parentSize) = ParentRect();
            _size = parentSize * (AnchorMax - AnchorMin) + SizeDelta;
            _sizeAt = version;
            return _size;
        }
        set
        {
            var (_, parentSize) = ParentRect();
            SizeDelta = value - parentSize * (AnchorMax - AnchorMin);
        }
    }

    /// <summary>The point in the parent's space from which the anchored position is measured.</summary>
    public Vector2 AnchorReference
    {
        get
        {
            var (min, size) = ParentRect();
            return min + size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + AnchoredPosition;
            return new Vector3(p.X, p.Y, PositionZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            PositionZ = value.Z;
        }
    }

    /// <summary>The element's rectangle in its own local space (pivot at the origin).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return (min, min + size);
        }
    }

    /// <summary>The four corners in screen space: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var (min, max) = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(new Vector2(max.X, min.Y), m);
        corners[2] = Vector2.Transform(max, m);
        corners[3] = Vector2.Transform(new Vector2(min.X, max.Y), m);
    }

    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
            return false;
        var p = Vector2.Transform(screenPoint, inverse);
        var (min, max) = LocalRect;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
