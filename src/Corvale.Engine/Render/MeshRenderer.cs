namespace Corvale.Engine.Render;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> once per non-empty material slot.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Mesh? DrawnMesh => SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
}
