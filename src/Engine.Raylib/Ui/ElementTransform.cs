using Raylib_cs;

namespace Hookline.Engine.Raylib.Ui;

/// <summary>An element's 2D placement handed to rlgl's matrix stack, for the shapes and text drawn under it.</summary>
internal static unsafe class ElementTransform
{
    /// <summary>Pushes rlgl's matrix stack and multiplies <paramref name="map"/> into it; pop it with <see cref="Rlgl.PopMatrix"/>.</summary>
    public static void Push(in Matrix3x2 map)
    {
        // rlgl takes a column-major 4×4 matrix; a 2D affine map fills its x, y and translation columns.
        float* m = stackalloc float[16];
        new Span<float>(m, 16).Clear();
        m[0] = map.M11;
        m[1] = map.M12;
        m[4] = map.M21;
        m[5] = map.M22;
        m[10] = 1f;
        m[12] = map.M31;
        m[13] = map.M32;
        m[15] = 1f;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(m);
    }
}
