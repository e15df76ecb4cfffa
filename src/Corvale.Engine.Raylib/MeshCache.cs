using System.Numerics;
using System.Runtime.CompilerServices;
using Corvale.Engine.Diagnostics;
using static Raylib_cs.Raylib;
using RayMesh = Raylib_cs.Mesh;

namespace Corvale.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded the first time a mesh is drawn and again only when its version
/// changes. A mesh has no end of its own to report: every character made skins into meshes of its own, and
/// its copies would stay on the GPU (and keep the mesh) long after the character is gone. So a copy not drawn
/// for <see cref="KeepFrames"/> frames is freed, and uploaded again should the mesh be drawn later.
/// Window thread only.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a copy stays after its last draw.</summary>
    public const int KeepFrames = 600;

    /// <summary>Frames between two looks for copies no longer drawn.</summary>
    public const int SweepFrames = 60;

    // One GPU mesh per sub-mesh, each with all the vertices and its own triangles (the window library draws a
    // mesh's whole index list); an empty sub-mesh has none.
    private readonly Dictionary<Render.Mesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);

    // Weak, so a refused mesh does not stay for its warning's sake.
    private readonly ConditionalWeakTable<Render.Mesh, object?> _refused = [];
    private long _frame;

    public int Count => _uploaded.Count;

    public int Uploads { get; private set; }

    /// <summary>Bytes of the copies freed so far: vertices, normals, UVs and indices, kept here and by the driver.</summary>
    public long FreedBytes { get; private set; }

    /// <summary>Vertex buffers rewritten in place for meshes whose triangles stayed the same.</summary>
    public int Updates { get; private set; }

    /// <summary>The GPU copy of one sub-mesh; false when it cannot be drawn (no triangles, too many vertices).</summary>
    public bool TryGet(Render.Mesh mesh, int subMesh, out RayMesh uploaded)
    {
        uploaded = default;
        if (!TryParts(mesh, out var parts) || (uint)subMesh >= (uint)parts.Length || parts[subMesh] is not { } part)
        {
            return false;
        }

        uploaded = part;
        return true;
    }

    private bool TryParts(Render.Mesh mesh, out RayMesh?[] parts)
    {
        if (_uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastDrawn = _frame;
            parts = entry.Parts;
            return true;
        }

        if (entry is not null && SameTriangles(mesh, entry.Triangles) && UpdateAll(mesh, entry.Parts))
        {
            // A deformed mesh (skinning) keeps its triangles: only its vertex buffers are rewritten.
            entry.Version = mesh.Version;
            entry.LastDrawn = _frame;
            parts = entry.Parts;
            Updates++;
            return true;
        }

        if (_uploaded.Remove(mesh, out var stale))
        {
            FreedBytes += Unload(stale.Parts);
        }

        parts = [];
        if (mesh.Vertices.Length > ushort.MaxValue + 1)
        {
            if (_refused.TryAdd(mesh, null))
            {
                Log.Warning($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices, more than 16-bit indices reach; it is not drawn.");
            }

            return false;
        }

        var triangles = new int[mesh.SubMeshCount][];
        parts = new RayMesh?[triangles.Length];
        for (var k = 0; k < triangles.Length; k++)
        {
            triangles[k] = mesh.GetTriangles(k);
            parts[k] = triangles[k].Length > 0 ? Upload(mesh, triangles[k]) : null;
        }

        _uploaded[mesh] = new Entry { Version = mesh.Version, Parts = parts, Triangles = triangles, LastDrawn = _frame };
        Uploads++;
        return true;
    }

    /// <summary>Ends a drawn frame; now and then frees the copies of meshes no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepFrames != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _uploaded)
        {
            if (_frame - entry.LastDrawn > KeepFrames)
            {
                FreedBytes += Unload(entry.Parts);
                _uploaded.Remove(mesh);
            }
        }
    }

    // Every part's vertex buffers rewritten in place; a loop, as this runs for each skinned mesh every frame.
    private static bool UpdateAll(Render.Mesh mesh, RayMesh?[] parts)
    {
        foreach (var part in parts)
        {
            if (part is { } m && !DynamicMeshUpdate.TryUpdate(mesh, m))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameTriangles(Render.Mesh mesh, int[][] uploaded)
    {
        if (mesh.SubMeshCount != uploaded.Length)
        {
            return false;
        }

        for (var k = 0; k < uploaded.Length; k++)
        {
            if (!ReferenceEquals(mesh.GetTriangles(k), uploaded[k]))
            {
                return false;
            }
        }

        return true;
    }

    private static RayMesh Upload(Render.Mesh mesh, int[] triangles)
    {
        var vertices = mesh.Vertices;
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

    /// <summary>Frees the parts; returns the bytes they held, counted twice (this side's arrays and the driver's buffers).</summary>
    private static long Unload(RayMesh?[] parts)
    {
        long bytes = 0;
        foreach (var part in parts)
        {
            if (part is { } m)
            {
                bytes += 2 * (((long)m.VertexCount * (3 + 3 + 2) * sizeof(float)) + ((long)m.TriangleCount * 3 * sizeof(ushort)));
                UnloadMesh(m);
            }
        }

        return bytes;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _uploaded)
        {
            Unload(entry.Parts);
        }

        _uploaded.Clear();
    }

    private sealed class Entry
    {
        public int Version;
        public required RayMesh?[] Parts;
        public required int[][] Triangles;
        public long LastDrawn;
    }
}
