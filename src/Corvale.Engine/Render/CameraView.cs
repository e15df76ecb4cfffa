using System.Numerics;

namespace Corvale.Engine.Render;

/// <summary>One mesh drawn by a camera: its world matrix, the colour after fog and the texture to put on it.</summary>
public struct MeshDraw
{
    public Mesh Mesh;

    /// <summary>The sub-mesh drawn: the material slot's own, or the last one for slots past the mesh's sub-meshes.</summary>
    public int SubMesh;
    public Matrix4x4 World;
    public Color Color;
    public int TextureId;
    public int RenderQueue;
    public float Distance;
    public Renderer Renderer;

    /// <summary>(scale x, scale y, offset x, offset y) of the main texture's uvs.</summary>
    public Vector4 UvScaleOffset;
}

/// <summary>What one camera draws: where it looks from, what it clears and the meshes it sees, in order.</summary>
public sealed class CameraView
{
    private MeshDraw[] _draws = new MeshDraw[64];

    public Camera? Camera { get; set; }

    /// <summary>World to view space: x right, y up, z forward.</summary>
    public Matrix4x4 View { get; set; }

    /// <summary>View to clip space, depth -1 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 Projection { get; set; }

    public Vector3 Position { get; set; }

    public CameraClearFlags ClearFlags { get; set; }

    public Color Background { get; set; }

    /// <summary>Where the view is drawn; null for the screen.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>A blur applied to the picture once the meshes are drawn; null for none.</summary>
    public BlurSettings? Blur { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<MeshDraw> Draws => _draws.AsSpan(0, Count);

    internal Span<MeshDraw> DrawsToSort => _draws.AsSpan(0, Count);

    public void Reset()
    {
        Array.Clear(_draws, 0, Count);
        Count = 0;
        Camera = null;
        Target = null;
        Blur = null;
    }

    public ref MeshDraw Add()
    {
        if (Count == _draws.Length)
        {
            Array.Resize(ref _draws, _draws.Length * 2);
        }

        ref var draw = ref _draws[Count++];
        draw = default;
        return ref draw;
    }
}
