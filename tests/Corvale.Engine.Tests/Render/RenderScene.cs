/*
 * Builds named scene objects with a camera or a cube mesh on them and returns the component, so
 * that a test can adjust it further before stepping the loop.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

/// <summary>Small builders for scenes of cameras and cubes.</summary>
internal static class RenderScene
{
    public static Camera Camera(string name, float depth = 0, Vector3? position = null)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        // With the default place, a cube at z lies z + 10 units in front of the camera.
        camera.Transform.Position = position ?? new Vector3(0, 0, -10);
        return camera;
    }

    public static MeshRenderer Cube(string name, Vector3 position, int layer = 0, params Material?[] materials)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        // Passing no materials gives one default material, while explicit nulls are kept as empty
        // slots.
        renderer.SharedMaterials = materials.Length == 0 ? [new Material()] : materials;
        return renderer;
    }
}
