using System.Numerics;

namespace Corvale.Engine.Render;

/// <summary>
/// Triangles over shared vertices. <see cref="Version"/> grows with every change, so the backend knows when
/// to upload the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private int[][] _subMeshes = [[]];

    public string Name { get; set; } = "";

    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Version++; }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? []; Version++; }
    }

    /// <summary>
    /// Three vertex indices per triangle: every sub-mesh's, in sub-mesh order. Setting it makes the mesh one
    /// sub-mesh of these triangles.
    /// </summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            Check(value);
            _triangles = value;
            _subMeshes = [value];
            Version++;
        }
    }

    /// <summary>
    /// How many sub-meshes the triangles are split into: a renderer draws sub-mesh k with its material slot k.
    /// Setting a larger count adds empty sub-meshes; a smaller one drops the last ones.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _subMeshes.Length)
            {
                return;
            }

            var resized = new int[value][];
            for (var i = 0; i < value; i++)
            {
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            Assign(resized);
        }
    }

    /// <summary>The triangles of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Length);
        return _subMeshes[subMesh];
    }

    /// <summary>Replaces the triangles of one sub-mesh (below <see cref="SubMeshCount"/>), keeping the others.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Length);
        Check(triangles);
        var parts = (int[][])_subMeshes.Clone();
        parts[subMesh] = triangles;
        Assign(parts);
    }

    /// <summary>Replaces every sub-mesh at once: one triangle list each, in slot order (at least one).</summary>
    public void SetSubMeshes(params int[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentOutOfRangeException.ThrowIfZero(parts.Length);
        foreach (var part in parts)
        {
            ArgumentNullException.ThrowIfNull(part);
            Check(part);
        }

        Assign((int[][])parts.Clone());
    }

    private void Assign(int[][] parts)
    {
        _subMeshes = parts;
        _triangles = parts.Length == 1 ? parts[0] : [.. parts.SelectMany(static p => p)];
        Version++;
    }

    private void Check(int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"{triangles.Length} indices do not make whole triangles.", nameof(triangles));
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(triangles));
            }
        }
    }

    /// <summary>The mesh can be drawn: it has triangles, and its normals and uvs (if any) match the vertices.</summary>
    public bool IsDrawable =>
        _triangles.Length > 0
        && (_normals.Length == 0 || _normals.Length == _vertices.Length)
        && (_uv.Length == 0 || _uv.Length == _vertices.Length);

    public void Clear()
    {
        _triangles = [];
        _subMeshes = [[]];
        _vertices = [];
        _normals = [];
        _uv = [];
        Version++;
    }

    /// <summary>A cube of edge <paramref name="size"/> centred on the origin, four vertices per face.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = size / 2;
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        foreach (var n in faces)
        {
            // Two axes across the face, chosen so (u, v, n) is left-handed and the face winds clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            vertices.Add((n - u - v) * h);
            vertices.Add((n - u + v) * h);
            vertices.Add((n + u + v) * h);
            vertices.Add((n + u - v) * h);
            uv.AddRange([new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
            normals.AddRange([n, n, n, n]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return Build("Cube", vertices, normals, uv, triangles);
    }

    /// <summary>A flat square of <paramref name="size"/> on the XZ plane facing up, split into cells.</summary>
    public static Mesh Plane(float size = 10f, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var fx = (float)x / cells;
                var fz = (float)z / cells;
                vertices.Add(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size));
                uv.Add(new Vector2(fx, 1 - fz));
                normals.Add(Vector3.UnitY);
            }
        }

        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * row + x;
                triangles.AddRange([a, a + row, a + row + 1, a, a + row + 1, a + 1]);
            }
        }

        return Build("Plane", vertices, normals, uv, triangles);
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="rings"/> bands and <paramref name="slices"/> segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int slices = 16)
    {
        rings = Math.Max(2, rings);
        slices = Math.Max(3, slices);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * radius);
                normals.Add(n);
                uv.Add(new Vector2((float)s / slices, (float)r / rings));
            }
        }

        var row = slices + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = r * row + s;
                triangles.AddRange([a, a + 1, a + row + 1, a, a + row + 1, a + row]);
            }
        }

        return Build("Sphere", vertices, normals, uv, triangles);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles) => new()
    {
        Name = name,
        Vertices = [.. vertices],
        Normals = [.. normals],
        Uv = [.. uv],
        Triangles = [.. triangles],
    };
}
