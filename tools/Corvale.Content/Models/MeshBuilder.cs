using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Render;

namespace Corvale.Content.Models;

/// <summary>
/// Builds one skinned mesh from simple solids (ellipsoids, caps, tubes along y, boxes) placed in the bind pose,
/// each vertex weighted by a function of its height, so limbs bend where their bones meet. Triangles wind
/// clockwise seen from outside, as the engine's own meshes do.
/// </summary>
internal sealed class MeshBuilder(string name)
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<BoneWeight4> _weights = [];
    private readonly List<int> _triangles = [];

    // Where each sub-mesh after the first starts in the triangle list.
    private readonly List<int> _partStarts = [];

    public int VertexCount => _vertices.Count;

    /// <summary>The solids added from here on make the mesh's next sub-mesh, drawn with the next material slot.</summary>
    public MeshBuilder NextPart()
    {
        _partStarts.Add(_triangles.Count);
        return this;
    }

    /// <summary>An ellipsoid, or its top part down to <paramref name="phiMaxDegrees"/> from the top when less than 180.</summary>
    public MeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, Func<Vector3, BoneWeight4> weight, int rings = 8, int slices = 12, float phiMaxDegrees = 180)
    {
        var start = _vertices.Count;
        var phiMax = phiMaxDegrees * MathF.PI / 180;
        for (var r = 0; r <= rings; r++)
        {
            var phi = phiMax * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = centre + n * radii;
                Add(p, Vector3.Normalize(n / radii), new Vector2((float)s / slices, (float)r / rings), weight(p));
            }
        }

        Grid(start, rings, slices);
        return this;
    }

    /// <summary>
    /// A tube standing on the y axis from <paramref name="top"/> down to <paramref name="bottom"/> with elliptic
    /// cross-sections (x and z radii) that change linearly, closed at both ends.
    /// </summary>
    public MeshBuilder Tube(Vector3 top, Vector3 bottom, Vector2 topRadii, Vector2 bottomRadii, Func<Vector3, BoneWeight4> weight, int rings = 6, int slices = 12)
    {
        var start = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var f = (float)r / rings;
            var c = Vector3.Lerp(top, bottom, f);
            var radii = Vector2.Lerp(topRadii, bottomRadii, f);
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var p = c + new Vector3(dir.X * radii.X, 0, dir.Z * radii.Y);
                Add(p, Vector3.Normalize(new Vector3(dir.X / radii.X, 0, dir.Z / radii.Y)), new Vector2((float)s / slices, f), weight(p));
            }
        }

        Grid(start, rings, slices);
        Cap(top, topRadii, slices, weight, up: true);
        Cap(bottom, bottomRadii, slices, weight, up: false);
        return this;
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Func<Vector3, BoneWeight4> weight)
    {
        var cube = Mesh.Cube(1);
        var start = _vertices.Count;
        for (var i = 0; i < cube.Vertices.Length; i++)
        {
            var p = centre + cube.Vertices[i] * size;
            Add(p, cube.Normals[i], cube.Uv[i], weight(p));
        }

        foreach (var t in cube.Triangles)
        {
            _triangles.Add(start + t);
        }

        return this;
    }

    public SkinnedMesh Build(Skeleton skeleton)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            Uv = [.. _uv],
        };
        var ends = _partStarts.Append(_triangles.Count).ToArray();
        mesh.SetSubMeshes([.. ends.Select((end, k) => _triangles[(k == 0 ? 0 : ends[k - 1])..end].ToArray())]);
        return new(mesh, [.. _weights], skeleton.BoneNames, skeleton.BindPoses, Skeleton.Root);
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, BoneWeight4 w)
    {
        _vertices.Add(p);
        _normals.Add(n);
        _uv.Add(uv);
        _weights.Add(w);
    }

    private void Grid(int start, int rings, int slices)
    {
        var row = slices + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = start + r * row + s;
                _triangles.AddRange([a, a + 1, a + row + 1, a, a + row + 1, a + row]);
            }
        }
    }

    private void Cap(Vector3 centre, Vector2 radii, int slices, Func<Vector3, BoneWeight4> weight, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var middle = _vertices.Count;
        Add(centre, normal, new Vector2(0.5f, 0.5f), weight(centre));
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2 * MathF.PI * s / slices;
            var p = centre + new Vector3(MathF.Cos(theta) * radii.X, 0, MathF.Sin(theta) * radii.Y);
            Add(p, normal, new Vector2(0.5f + MathF.Cos(theta) / 2, 0.5f + MathF.Sin(theta) / 2), weight(p));
        }

        for (var s = 0; s < slices; s++)
        {
            var a = middle + 1 + s;
            if (up)
            {
                _triangles.AddRange([middle, a + 1, a]);
            }
            else
            {
                _triangles.AddRange([middle, a, a + 1]);
            }
        }
    }
}

internal static class MeshExtensions
{
    public static Mesh WithTriangles(this Mesh mesh, List<int> triangles)
    {
        mesh.Triangles = [.. triangles];
        return mesh;
    }
}
