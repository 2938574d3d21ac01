using System.Numerics;

namespace Tollbridge.Frontend;

/// <summary>
/// The one place where the world's handedness (+X right, +Y up, +Z forward) meets the drawing
/// library's (+Z towards the viewer): everything crossing over goes through here, mirrored in Z.
/// </summary>
internal static class CoordinateSpace
{
    public static Vector3 ToRender(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world matrix (System.Numerics, row vectors) as the drawing library wants it: conjugated by the
    /// Z mirror, which keeps triangle winding because the two mirrors cancel, then transposed into its
    /// column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRender(in Matrix4x4 world)
    {
        // S * W * S with S = diag(1, 1, -1, 1) negates every entry with exactly one Z index.
        return new Matrix4x4(
            world.M11, world.M21, -world.M31, world.M41,
            world.M12, world.M22, -world.M32, world.M42,
            -world.M13, -world.M23, world.M33, -world.M43,
            world.M14, world.M24, -world.M34, world.M44);
    }
}
