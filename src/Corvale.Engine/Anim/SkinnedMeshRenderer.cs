using System.Numerics;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Anim;

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> deformed by bone nodes. The bones are scene objects of whoever wears the
/// mesh, so a cloth part can be re-bound to its wearer's skeleton by bone name (<see cref="BindBones"/>). The
/// deformed copy is made on the CPU once per frame, when the mesh is first asked for, in the renderer's own
/// space; a bone left unbound keeps its bind pose.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private SkinnedMesh? _skin;
    private Transform?[] _bones = [];
    private Matrix4x4[] _skinMatrices = [];
    private Mesh? _output;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int _skinnedFrame = -1;

    public SkinnedMesh? SharedMesh
    {
        get => _skin;
        set
        {
            _skin = value;
            _bones = value is null ? [] : new Transform?[value.BoneNames.Length];
            _skinMatrices = new Matrix4x4[_bones.Length];
            _output = null;
            _skinnedFrame = -1;
        }
    }

    /// <summary>The bone nodes, one per bone of the mesh; null where a bone is missing.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set
        {
            if (value.Length != _bones.Length)
            {
                throw new ArgumentException($"The mesh has {_bones.Length} bones, not {value.Length}.", nameof(value));
            }

            _bones = (Transform?[])value.Clone();
            _skinnedFrame = -1;
        }
    }

    public Transform? RootBone { get; set; }

    /// <summary>Keep deforming when no camera sees it.</summary>
    public bool UpdateWhenOffscreen { get; set; }

    public override Vector3 Center => RootBone is { IsDestroyed: false } root ? root.Position : Transform.Position;

    /// <summary>
    /// Binds every bone of the mesh to the node <paramref name="find"/> gives for its name. Returns the number of
    /// bones it could not find (they keep their bind pose, and are reported once in the log).
    /// </summary>
    public int BindBones(Func<string, Transform?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        if (_skin is null)
        {
            return 0;
        }

        var missing = 0;
        for (var i = 0; i < _bones.Length; i++)
        {
            _bones[i] = find(_skin.BoneNames[i]);
            if (_bones[i] is null)
            {
                missing++;
            }
        }

        if (missing > 0)
        {
            Log.Warning($"Skinned mesh '{_skin.Name}' on '{SceneObject.Name}': {missing} of {_bones.Length} bones not found.");
        }

        RootBone = find(_skin.RootBone) ?? RootBone;
        _skinnedFrame = -1;
        return missing;
    }

    public override Mesh? DrawnMesh
    {
        get
        {
            if (_skin is null)
            {
                return null;
            }

            var frame = Loop?.Time.FrameCount ?? -1;
            if (frame < 0 || frame != _skinnedFrame)
            {
                Skin();
                _skinnedFrame = frame;
            }

            return _output;
        }
    }

    /// <summary>Deforms the mesh by the bones' current world poses. Allocates only the first time.</summary>
    public void Skin()
    {
        var skin = _skin;
        if (skin is null)
        {
            return;
        }

        var bind = skin.BindMesh;
        var source = bind.Vertices;
        var sourceNormals = bind.Normals;
        if (_output is null || _vertices.Length != source.Length)
        {
            _vertices = new Vector3[source.Length];
            _normals = new Vector3[sourceNormals.Length];
            _output = new Mesh { Name = bind.Name + " (Skinned)" };
            _output.Vertices = _vertices;
            _output.Normals = _normals;
            _output.Uv = bind.Uv;
            if (bind.SubMeshCount == 1)
            {
                _output.Triangles = bind.Triangles;
            }
            else
            {
                _output.SetSubMeshes([.. Enumerable.Range(0, bind.SubMeshCount).Select(bind.GetTriangles)]);
            }
        }

        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var poses = skin.BindPoses;
        for (var b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            if (bone is null || bone.IsDestroyed)
            {
                // Unbound: the bind pose, which puts the vertex back where the mesh has it.
                _skinMatrices[b] = Matrix4x4.Identity;
                continue;
            }

            _skinMatrices[b] = poses[b] * bone.LocalToWorld * toLocal;
        }

        var weights = skin.Weights;
        var m = _skinMatrices;
        var hasNormals = sourceNormals.Length == source.Length;
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var w = ref weights[i];
            if (w.Weight0 >= 0.999f)
            {
                // One bone: a rigid move, which keeps the normal's length.
                ref readonly var rigid = ref m[w.Bone0];
                _vertices[i] = Vector3.Transform(source[i], rigid);
                if (hasNormals)
                {
                    _normals[i] = Vector3.TransformNormal(sourceNormals[i], rigid);
                }

                continue;
            }

            var blended = m[w.Bone0] * w.Weight0 + m[w.Bone1] * w.Weight1;
            if (w.Weight2 > 0)
            {
                blended += m[w.Bone2] * w.Weight2 + m[w.Bone3] * w.Weight3;
            }

            _vertices[i] = Vector3.Transform(source[i], blended);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(sourceNormals[i], blended);
                var len = n.Length();
                _normals[i] = len > 1e-6f ? n / len : sourceNormals[i];
            }
        }

        // Same arrays, new contents: the setters move the version on so the backend uploads again.
        _output.Vertices = _vertices;
        if (hasNormals)
        {
            _output.Normals = _normals;
        }
    }
}
