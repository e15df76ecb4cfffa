/*
 * Checks how a Mesh divides its triangle indices into sub-meshes and how it refuses bad input. Its
 * Version number serves to show whether a change took effect.
 */
using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class MeshTests
{
    private static Mesh Quad()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        // Set after the vertices, because indices are checked against the vertex count.
        mesh.Triangles = [0, 1, 2, 1, 3, 2];
        return mesh;
    }

    [Fact]
    public void Sub_meshes_split_the_triangles_and_setting_all_triangles_makes_one_again()
    {
        var mesh = Quad();
        Assert.Equal(1, mesh.SubMeshCount);

        mesh.SubMeshCount = 2;
        // Raising the count adds an empty sub-mesh and leaves the first as it was.
        Assert.Empty(mesh.GetTriangles(1));
        mesh.SetTriangles([1, 3, 2], 1);
        mesh.SetTriangles([0, 1, 2], 0);
        // The joined list follows the sub-mesh index, not the order in which the parts were set.
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Triangles);
        Assert.Equal([1, 3, 2], mesh.GetTriangles(1));

        var version = mesh.Version;
        mesh.SubMeshCount = 1;
        // Lowering the count drops the last part's triangles.
        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.True(mesh.Version > version);

        mesh.SetSubMeshes([0, 1, 2], [], [1, 3, 2]);
        mesh.Triangles = [2, 1, 0];
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal([2, 1, 0], mesh.GetTriangles(0));
    }

    /// <summary>
    /// The quad has four vertices, so index 4 is the first one past the end.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Refused => new()
    {
        { "index past the vertices", m => m.SetTriangles([0, 1, 4], 0) },
        { "not whole triangles", m => m.SetSubMeshes([0, 1, 2], [0, 1]) },
        { "sub-mesh past the count", m => m.SetTriangles([0, 1, 2], 1) },
        { "no sub-mesh", m => m.SetSubMeshes() },
        { "count below one", m => m.SubMeshCount = 0 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_change_leaves_the_mesh_as_it_was(string why, Action<Mesh> change)
    {
        var mesh = Quad();
        var version = mesh.Version;

        Assert.ThrowsAny<ArgumentException>(() => change(mesh));
        // An unchanged version shows that the input was checked before anything was stored.
        Assert.Equal((version, 1), (mesh.Version, mesh.SubMeshCount));
        Assert.True(mesh.Triangles.SequenceEqual([0, 1, 2, 1, 3, 2]), why);
    }
}
