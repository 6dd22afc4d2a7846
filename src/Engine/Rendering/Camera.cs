using System.Numerics;

namespace Engine;

/// <summary>How a camera sorts what it draws; the 2-D drawer keeps scene order whatever is chosen.</summary>
public enum TransparencySortMode
{
    Default,
    Perspective,
    Orthographic,
}

public enum OpaqueSortMode
{
    Default,
    FrontToBack,
    NoDistanceSort,
}

/// <summary>
/// The view onto the scene. The 2-D drawer shows the runtime's screen; a camera at (x, y) shows the screen's
/// rectangle moved by (x, y), and its z is where depth 0 is: things with a smaller z are behind it. The sort modes
/// are kept for a 3-D renderer and read by nothing here.
/// </summary>
public class Camera : Component
{
    /// <summary>The object name the main camera is found by.</summary>
    public const string MainName = "Main Camera";

    public TransparencySortMode transparencySortMode;

    public OpaqueSortMode opaqueSortMode;

    /// <summary>The camera of the active object named "Main Camera", else none.</summary>
    public static Camera? Main => SceneObject.Find(MainName)?.GetComponent<Camera>() is { } c && c.IsPresent() ? c : null;

    /// <summary>
    /// Where a world point is in the view: x from 0 (left edge) to 1 (right edge), y from 0 (bottom) to 1 (top),
    /// z its depth in front of the camera.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = SceneObject.Runtime.ScreenSize;
        var at = Transform.WorldPosition;
        return new Vector3((world.X - at.X) / screen.X, 1f - (world.Y - at.Y) / screen.Y, world.Z - at.Z);
    }
}
