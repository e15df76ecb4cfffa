using System.Numerics;
using static Raylib_cs.Raylib;
using RayMesh = Raylib_cs.Mesh;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Rewrites the vertex and normal buffers of an uploaded mesh in place when only those changed (the caller has
/// checked that the triangles are the same; the vertex count must be too): what a skinned mesh does every frame,
/// without a new upload.
/// </summary>
internal static class DynamicMeshUpdate
{
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;

    public static bool TryUpdate(Render.Mesh mesh, RayMesh uploaded)
    {
        if (mesh.Vertices.Length != uploaded.VertexCount)
        {
            return false;
        }

        var hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        unsafe
        {
            if (hasNormals != (uploaded.Normals != null))
            {
                return false;
            }
        }

        mesh.Vertices.AsSpan().CopyTo(uploaded.VerticesAs<Vector3>());
        UpdateMeshBuffer(uploaded, PositionBuffer, (ReadOnlySpan<Vector3>)mesh.Vertices, 0);
        if (hasNormals)
        {
            mesh.Normals.AsSpan().CopyTo(uploaded.NormalsAs<Vector3>());
            UpdateMeshBuffer(uploaded, NormalBuffer, (ReadOnlySpan<Vector3>)mesh.Normals, 0);
        }

        return true;
    }
}
