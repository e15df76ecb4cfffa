using System.Numerics;

namespace Corvale.Engine.Anim;

/// <summary>
/// glTF is right-handed, the engine left-handed (x right, y up, z forward): a file's x axis is mirrored on the
/// way in and on the way out, and triangles change their winding with it. The same operation both ways.
/// </summary>
public static class GltfSpace
{
    public static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(-1, 1, 1);
        return s * m * s;
    }

    /// <summary>Swaps the last two corners of every triangle.</summary>
    public static int[] Winding(IReadOnlyList<int> triangles)
    {
        var result = new int[triangles.Count];
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            result[i] = triangles[i];
            result[i + 1] = triangles[i + 2];
            result[i + 2] = triangles[i + 1];
        }

        return result;
    }
}
