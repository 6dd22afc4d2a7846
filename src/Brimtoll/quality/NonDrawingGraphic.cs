using System.Numerics;
using Engine;

namespace Brimtoll;

/// <summary>
/// A UI element that takes part in layout and pointer hit testing like any graphic but draws nothing: an invisible
/// area that receives pointer events. Its mesh is always empty and requests to rebuild it do nothing.
/// </summary>
public class NonDrawingGraphic : Graphic
{
    public override bool DrawsContent => false;

    public void SetMaterialDirty()
    {
    }

    public void SetVerticesDirty()
    {
    }

    /// <summary>Empties the vertex list it is given.</summary>
    public void OnPopulateMesh(List<Vector2> vertices) => vertices.Clear();
}
