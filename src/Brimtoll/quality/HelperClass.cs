using System.Reflection;
using Engine;

namespace Brimtoll;

/// <summary>Scene-tree search, the on-screen test and component copies.</summary>
public static partial class HelperClass
{
    /// <summary>The first descendant named <paramref name="aName"/> (exactly), depth first, each child before its own descendants; the parent itself is not tested.</summary>
    public static Transform? FindDeepChild(Transform aParent, string aName)
    {
        foreach (var child in aParent.SceneObject.Children)
        {
            if (child.Name == aName)
                return child.Transform;
            if (FindDeepChild(child.Transform, aName) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Whether the object's world position is in the main camera's view and not behind it (no camera: the screen, depth from z 0).</summary>
    public static bool IsOnScreen(Transform t)
    {
        var world = t.WorldPosition;
        var p = Camera.Main is { } camera
            ? camera.WorldToViewportPoint(world)
            : new System.Numerics.Vector3(world.X / Runtime.Current.ScreenSize.X, 1f - world.Y / Runtime.Current.ScreenSize.Y, world.Z);
        return p.X >= 0 && p.X <= 1 && p.Y >= 0 && p.Y <= 1 && p.Z >= 0;
    }

    /// <summary>
    /// Copies <paramref name="other"/> into <paramref name="comp"/> when both are of exactly the same class: first the
    /// writable properties that class declares itself (public or not; one whose copy fails is passed over), then its
    /// own fields. Returns <paramref name="comp"/> as <typeparamref name="T"/>, or none (and nothing copied) otherwise.
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other) where T : Component
    {
        var type = comp.GetType();
        if (type != other.GetType())
            return null;
        // A copy is the component's whole state as its own class declares it, private members included: the members
        // read are the copied class's own (never the engine's or the base library's), by their declared names.
        const BindingFlags own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(own))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0)
                continue;
            try
            {
                property.SetValue(comp, property.GetValue(other));
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or MethodAccessException)
            {
            }
        }
        foreach (var field in type.GetFields(own))
            field.SetValue(comp, field.GetValue(other));
        return comp as T;
    }

    /// <summary>Adds a component of <paramref name="toAdd"/>'s type to the object and copies <paramref name="toAdd"/> into it.</summary>
    public static T? AddComponent<T>(SceneObject go, T toAdd) where T : Component
    {
        // The build-time registry's factory (a trimmed program keeps it), not a constructor found by reflection.
        var type = toAdd.GetType();
        var added = (Component)(SceneClasses.Of(type)?.Create ?? throw new ArgumentException($"a {type.Name} cannot be created", nameof(toAdd)))();
        go.AddComponent(added);
        return added.GetCopyOf(toAdd);
    }
}
