using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Anim;

/// <summary>
/// A mesh in its bind pose with what skins it: per vertex up to four bones, per bone its name and the matrix
/// that takes mesh space into the bone's space at bind time. Shared by every renderer that draws it.
/// </summary>
public sealed class SkinnedMesh
{
    public SkinnedMesh(Mesh bindMesh, BoneWeight4[] weights, string[] boneNames, Matrix4x4[] bindPoses, string rootBone = "")
    {
        ArgumentNullException.ThrowIfNull(bindMesh);
        if (weights.Length != bindMesh.Vertices.Length)
        {
            throw new ArgumentException($"{weights.Length} bone weights for {bindMesh.Vertices.Length} vertices.", nameof(weights));
        }

        if (boneNames.Length != bindPoses.Length)
        {
            throw new ArgumentException($"{boneNames.Length} bone names for {bindPoses.Length} bind poses.", nameof(boneNames));
        }

        foreach (var w in weights)
        {
            if ((uint)w.Bone0 >= (uint)boneNames.Length || (uint)w.Bone1 >= (uint)boneNames.Length
                || (uint)w.Bone2 >= (uint)boneNames.Length || (uint)w.Bone3 >= (uint)boneNames.Length)
            {
                throw new ArgumentException("A bone weight names a bone the mesh does not list.", nameof(weights));
            }
        }

        BindMesh = bindMesh;
        Weights = weights;
        BoneNames = boneNames;
        BindPoses = bindPoses;
        RootBone = rootBone.Length > 0 ? rootBone : boneNames.Length > 0 ? boneNames[0] : "";
    }

    public Mesh BindMesh { get; }

    public BoneWeight4[] Weights { get; }

    public string[] BoneNames { get; }

    public Matrix4x4[] BindPoses { get; }

    public string RootBone { get; }

    public string Name => BindMesh.Name;
}
