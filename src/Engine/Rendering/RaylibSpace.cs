using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// From the engine's left-handed world (y up, +z forward, +x right) to Raylib's right-handed space: x is mirrored,
/// so that what lies to the right of a forward-looking camera is drawn on the right. Raylib matrices are
/// column-major, hence the transpose of System.Numerics' row-vector matrices.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * s_mirror);
}
