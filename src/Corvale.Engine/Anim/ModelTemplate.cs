using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Anim;

/// <summary>One node of a model template: its pose, what it draws and the settings written on it.</summary>
public sealed class TemplateNode
{
    public string Name = "";
    public int Parent = -1;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>Index into <see cref="ModelTemplate.Meshes"/> or -1.</summary>
    public int Mesh = -1;

    /// <summary>Index into <see cref="ModelTemplate.SkinnedMeshes"/> or -1.</summary>
    public int SkinnedMesh = -1;

    /// <summary>The node's materials, one per drawn part; empty when it draws nothing.</summary>
    public Material[] Materials = [];

    /// <summary>The JSON object the model carries on this node (layer, collider, game settings), or null.</summary>
    public string? Extras;
}

/// <summary>
/// A model read from a file, kept as data: nodes, meshes, skins and clips. <see cref="Instantiate"/> builds scene
/// objects from it, so decoding never touches the scene and can run off the main thread.
/// </summary>
public sealed class ModelTemplate(string name)
{
    public string Name { get; } = name;

    public List<TemplateNode> Nodes { get; } = [];

    public List<Mesh> Meshes { get; } = [];

    public List<SkinnedMesh> SkinnedMeshes { get; } = [];

    public List<AnimationClip> Clips { get; } = [];

    /// <summary>
    /// Builds the model's scene objects under <paramref name="parent"/>. A model with one root node gets that node as
    /// its root; otherwise a root named after the model holds the roots. Skinned meshes are bound to the bones of
    /// this copy, and the copy's root carries a <see cref="ClipPlayer"/> with the model's clips.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var objects = new SceneObject[Nodes.Count];
        var roots = 0;
        foreach (var n in Nodes)
        {
            if (n.Parent < 0)
            {
                roots++;
            }
        }

        SceneObject? root = roots == 1 ? null : new SceneObject(Name);
        for (var i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            var o = new SceneObject(n.Name);
            objects[i] = o;
            var parentTransform = n.Parent >= 0 ? objects[n.Parent].Transform : root?.Transform;
            if (parentTransform is not null)
            {
                o.Transform.SetParent(parentTransform, false);
            }

            o.Transform.LocalPosition = n.Position;
            o.Transform.LocalRotation = n.Rotation;
            o.Transform.LocalScale = n.Scale;
            root ??= o;
        }

        root ??= new SceneObject(Name);
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            byName.TryAdd(o.Name, o.Transform);
        }

        for (var i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            var o = objects[i];
            if (n.Mesh >= 0)
            {
                o.AddComponent<MeshFilter>().SharedMesh = Meshes[n.Mesh];
                o.AddComponent<MeshRenderer>().SharedMaterials = n.Materials;
            }
            else if (n.SkinnedMesh >= 0)
            {
                var smr = o.AddComponent<SkinnedMeshRenderer>();
                smr.SharedMesh = SkinnedMeshes[n.SkinnedMesh];
                smr.SharedMaterials = n.Materials;
                smr.BindBones(name => byName.GetValueOrDefault(name));
            }
        }

        if (Clips.Count > 0)
        {
            var player = root.AddComponent<ClipPlayer>();
            foreach (var clip in Clips)
            {
                player.AddClip(clip, clip.Name);
            }
        }

        for (var i = 0; i < Nodes.Count; i++)
        {
            if (Nodes[i].Extras is { } extras && System.Text.Json.Nodes.JsonNode.Parse(extras) is System.Text.Json.Nodes.JsonObject json)
            {
                ApplyExtras(objects[i], json);
            }
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }

        return root;
    }

    private static void ApplyExtras(SceneObject o, System.Text.Json.Nodes.JsonObject json)
    {
        o.AddComponent<NodeExtras>().Json = json.ToJsonString();
        if (json["layer"] is { } layer && layer.GetValueKind() == System.Text.Json.JsonValueKind.Number)
        {
            o.Layer = layer.GetValue<int>();
        }

        if (json["active"] is { } active && active.GetValueKind() == System.Text.Json.JsonValueKind.False)
        {
            o.SetActive(false);
        }

        Physics.ColliderExtras.Apply(o, json);
    }
}

/// <summary>The settings a model file wrote on a node, as JSON, for the game to read.</summary>
public sealed class NodeExtras : Component
{
    public string Json { get; set; } = "{}";

    public System.Text.Json.Nodes.JsonObject Parse() =>
        System.Text.Json.Nodes.JsonNode.Parse(Json) as System.Text.Json.Nodes.JsonObject ?? [];
}
