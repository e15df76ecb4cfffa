using System.Numerics;
using Corvale.Engine.Diagnostics;
using static Raylib_cs.Raylib;
using RayMesh = Raylib_cs.Mesh;

namespace Corvale.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded the first time a mesh is drawn and again only when its version
/// changes. Window thread only.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Render.Mesh, (int Version, RayMesh Mesh, int[] Triangles)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Render.Mesh> _refused = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public int Uploads { get; private set; }

    /// <summary>Vertex buffers rewritten in place for meshes whose triangles stayed the same.</summary>
    public int Updates { get; private set; }

    public bool TryGet(Render.Mesh mesh, out RayMesh uploaded)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            uploaded = entry.Mesh;
            return true;
        }

        if (_uploaded.TryGetValue(mesh, out var changed) && DynamicMeshUpdate.TryUpdate(mesh, changed.Mesh, changed.Triangles))
        {
            // A deformed mesh (skinning) keeps its triangles: only its vertex buffers are rewritten.
            _uploaded[mesh] = (mesh.Version, changed.Mesh, changed.Triangles);
            uploaded = changed.Mesh;
            Updates++;
            return true;
        }

        if (_uploaded.Remove(mesh, out var stale))
        {
            UnloadMesh(stale.Mesh);
        }

        uploaded = default;
        if (mesh.Vertices.Length > ushort.MaxValue + 1)
        {
            if (_refused.Add(mesh))
            {
                Log.Warning($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices, more than 16-bit indices reach; it is not drawn.");
            }

            return false;
        }

        uploaded = Upload(mesh);
        _uploaded[mesh] = (mesh.Version, uploaded, mesh.Triangles);
        Uploads++;
        return true;
    }

    private static RayMesh Upload(Render.Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var m = new RayMesh(vertices.Length, triangles.Length / 3);
        m.AllocVertices();
        m.AllocIndices();
        vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < triangles.Length; i++)
        {
            indices[i] = (ushort)triangles[i];
        }

        if (mesh.Normals.Length == vertices.Length)
        {
            m.AllocNormals();
            mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        }

        if (mesh.Uv.Length == vertices.Length)
        {
            m.AllocTexCoords();
            mesh.Uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        }

        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _uploaded)
        {
            UnloadMesh(entry.Mesh);
        }

        _uploaded.Clear();
    }
}
