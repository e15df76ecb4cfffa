using System.Numerics;

namespace Corvale.Game.Kernel;

/// <summary>One receiving renderer's lightmap: which marker it is, its uv scale and offset, and its textures.</summary>
public sealed class MeshLightmapData
{
    public Vector4 ScaleOffset = new(1, 1, 0, 0);
    public CustomLightmapData? CLightmapData;
    public int Index;
}
