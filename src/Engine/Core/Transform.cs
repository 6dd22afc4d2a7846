using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Coordinates are 2-D screen
/// space (x right, y down, in pixels at the root) with a z carried along; rotation is in degrees about z,
/// positive turning clockwise on screen. Its text form is "Name (Transform)".
/// </summary>
public class Transform : IDestroyable
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // The world matrix as of the runtime's layout version in _worldAt (-1: never worked out).
    private Matrix3x2 _world;
    private int _worldAt = -1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public bool IsDestroyed => SceneObject.Destroyed;

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Position relative to the parent (for a rect transform: derived from anchors and anchored position).</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Moved();
        }
    }

    /// <summary>A value that places this transform (or, for a rect transform, its children) has been set.</summary>
    protected void Moved() => SceneObject.Runtime.LayoutChanged();

    /// <summary>The runtime's layout version: what values worked out from the tree's transforms are kept for.</summary>
    private protected int LayoutVersion => SceneObject.Runtime.LayoutVersion;

    /// <summary>Maps this transform's local space to its parent's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            var m = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y);
            if (LocalRotation != 0f)
                m *= Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f));
            m.M31 += p.X;
            m.M32 += p.Y;
            return m;
        }
    }

    /// <summary>Maps this transform's local space to screen space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            int version = LayoutVersion;
            if (_worldAt == version)
                return _world;
            var m = LocalMatrix;
            if (Parent is { } parent)
                m *= parent.WorldMatrix;
            _world = m;
            _worldAt = version;
            return m;
        }
    }

    /// <summary>Maps the parent's local space (the screen for a root) to screen space.</summary>
    public Matrix3x2 ParentMatrix => Parent?.WorldMatrix ?? Matrix3x2.Identity;

    public Vector3 WorldPosition
    {
        get
        {
            var local = LocalPosition;
            var p = Vector2.Transform(new Vector2(local.X, local.Y), ParentMatrix);
            return new Vector3(p.X, p.Y, local.Z + (Parent?.WorldPosition.Z ?? 0f));
        }
        set
        {
            var parent = ParentMatrix;
            var p = new Vector2(value.X, value.Y);
            if (Matrix3x2.Invert(parent, out var inverse))
                p = Vector2.Transform(p, inverse);
            LocalPosition = new Vector3(p.X, p.Y, value.Z - (Parent?.WorldPosition.Z ?? 0f));
        }
    }

    /// <summary>Total rotation in degrees from the root.</summary>
    public float WorldRotation
    {
        get
        {
            float r = LocalRotation;
            for (var t = Parent; t is not null; t = t.Parent)
                r += t.LocalRotation;
            return r;
        }
    }

    /// <summary>Total scale from the root (ignoring shear from rotated, unevenly scaled parents).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            for (var t = Parent; t is not null; t = t.Parent)
                s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            return s;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(world, inverse) : world;

    public override string ToString() => $"{SceneObject.Name} ({GetType().Name})";
}
