using System.Numerics;
using Corvale.Engine.Anim;

namespace Corvale.Content.Models;

/// <summary>
/// The biped skeleton of the sample characters: the "Bip001" tree with the bone names the costume, equipment and
/// facial tables use, and face bones below the head for the facial groups. Every bone has the identity rotation
/// in the bind pose, so a bind pose is a translation. One per sex; the girl is a little smaller and narrower.
/// </summary>
internal sealed class Skeleton
{
    public const string Root = "Bip001";

    private readonly List<(string Name, int Parent, Vector3 Local)> _bones = [];

    public Skeleton(bool girl)
    {
        var s = girl ? 0.94f : 1f;
        var shoulder = girl ? 0.12f : 0.14f;
        Add(Root, null, new(0, 0.95f * s, 0));
        Add("Bip001 Pelvis", Root, Vector3.Zero);
        Add("Bip001 Spine", "Bip001 Pelvis", new(0, 0.08f * s, 0));
        Add("Bip001 Spine1", "Bip001 Spine", new(0, 0.14f * s, 0));
        Add("Bip001 Spine2", "Bip001 Spine1", new(0, 0.14f * s, 0));
        Add("Bip001 Neck", "Bip001 Spine2", new(0, 0.14f * s, 0));
        Add("Bip001 Head", "Bip001 Neck", new(0, 0.08f * s, 0));
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", -1f), ("R", 1f)])
        {
            Add($"Bip001 {side} Clavicle", "Bip001 Spine2", new(x * 0.04f * s, 0.1f * s, 0));
            Add($"Bip001 {side} UpperArm", $"Bip001 {side} Clavicle", new(x * shoulder * s, 0, 0));
            Add($"Bip001 {side} Forearm", $"Bip001 {side} UpperArm", new(0, -0.28f * s, 0));
            Add($"Bip001 {side} Hand", $"Bip001 {side} Forearm", new(0, -0.25f * s, 0));
            Add($"Bip001 {side} Thigh", "Bip001 Pelvis", new(x * 0.09f * s, -0.04f * s, 0));
            Add($"Bip001 {side} Calf", $"Bip001 {side} Thigh", new(0, -0.42f * s, 0));
            Add($"Bip001 {side} Foot", $"Bip001 {side} Calf", new(0, -0.42f * s, 0));
            Add($"Bip001 {side} Toe0", $"Bip001 {side} Foot", new(0, -0.04f * s, 0.12f * s));
        }

        // Face bones, placed where the features sit on the head.
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", -1f), ("R", 1f)])
        {
            Add($"Face_Brow_{side}", "Bip001 Head", new(x * 0.04f * s, 0.145f * s, 0.1f * s));
            Add($"Face_Eye_{side}", "Bip001 Head", new(x * 0.04f * s, 0.115f * s, 0.1f * s));
            Add($"Face_Lid_{side}", $"Face_Eye_{side}", new(0, 0.012f * s, 0.005f * s));
            Add($"Face_Cheek_{side}", "Bip001 Head", new(x * 0.07f * s, 0.07f * s, 0.07f * s));
            Add($"Face_Mouth_{side}", "Bip001 Head", new(x * 0.025f * s, 0.035f * s, 0.1f * s));
        }

        Add("Face_Nose", "Bip001 Head", new(0, 0.08f * s, 0.115f * s));
        Add("Face_Mouth", "Bip001 Head", new(0, 0.035f * s, 0.105f * s));
        Add("Face_Jaw", "Bip001 Head", new(0, 0.0f, 0.06f * s));
        Scale = s;
    }

    public float Scale { get; }

    public string[] BoneNames => [.. _bones.Select(b => b.Name)];

    public Matrix4x4[] BindPoses => [.. _bones.Select((_, i) => Matrix4x4.CreateTranslation(-World(i)))];

    public int Index(string name) => _bones.FindIndex(b => b.Name == name) is var i and >= 0
        ? i
        : throw new ArgumentException($"No bone '{name}'.", nameof(name));

    public Vector3 World(string name) => World(Index(name));

    /// <summary>The bone's bind position relative to its parent.</summary>
    public Vector3 Local(string name) => _bones[Index(name)].Local;

    public Vector3 World(int index)
    {
        var p = Vector3.Zero;
        for (var i = index; i >= 0; i = _bones[i].Parent)
        {
            p += _bones[i].Local;
        }

        return p;
    }

    /// <summary>The bones as template nodes under <paramref name="parent"/>, in order.</summary>
    public void AddNodes(ModelTemplate template, int parent)
    {
        var first = template.Nodes.Count;
        foreach (var (name, p, local) in _bones)
        {
            template.Nodes.Add(new TemplateNode { Name = name, Parent = p < 0 ? parent : first + p, Position = local });
        }
    }

    /// <summary>Weights every point to one bone.</summary>
    public Func<Vector3, BoneWeight4> Rigid(string bone)
    {
        var w = BoneWeight4.Single(Index(bone));
        return _ => w;
    }

    /// <summary>Weights a point by its height between the bones of a chain (listed top to bottom), blending near each joint.</summary>
    public Func<Vector3, BoneWeight4> Chain(params string[] bones)
    {
        var heights = bones.Select(b => World(b).Y).ToArray();
        var indices = bones.Select(Index).ToArray();
        const float blend = 0.05f;
        return p =>
        {
            // The bone whose segment holds the point: from its joint down to the next one.
            var k = 0;
            while (k + 1 < indices.Length && p.Y < heights[k + 1])
            {
                k++;
            }

            if (k + 1 < indices.Length)
            {
                var d = p.Y - heights[k + 1];
                if (d < blend)
                {
                    var t = 0.5f + d / (2 * blend);
                    return new BoneWeight4 { Bone0 = indices[k], Bone1 = indices[k + 1], Weight0 = t, Weight1 = 1 - t };
                }
            }

            if (k > 0)
            {
                var d = heights[k] - p.Y;
                if (d < blend)
                {
                    var t = 0.5f + d / (2 * blend);
                    return new BoneWeight4 { Bone0 = indices[k], Bone1 = indices[k - 1], Weight0 = t, Weight1 = 1 - t };
                }
            }

            return BoneWeight4.Single(indices[k]);
        };
    }

    private void Add(string name, string? parent, Vector3 local) =>
        _bones.Add((name, parent is null ? -1 : _bones.FindIndex(b => b.Name == parent), local));
}
