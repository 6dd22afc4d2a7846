using System.Numerics;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Drawing;

/// <summary>Conversions between the engine's types and the windowing layer's.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Rectangle ToRaylib(this PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// A 2-D affine transform (row vectors, as System.Numerics composes them) as the column-vector 4 × 4 matrix
    /// the drawing layer's matrix stack multiplies by.
    /// </summary>
    public static Matrix4x4 ToRlgl(this Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(m));

    /// <summary>Pushes a transform for what is drawn until the matching <see cref="Rlgl.PopMatrix"/>.</summary>
    public static void Push(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(m.ToRlgl());
    }
}
