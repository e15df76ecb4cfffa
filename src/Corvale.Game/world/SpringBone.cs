using System.Numerics;

namespace Corvale.Game.World;

/// <summary>
/// Secondary motion of a generated bone chain (hair, ribbons, skirt tails): every node below <see cref="Root"/> lags
/// behind the body's moves, springs back towards its pose, keeps its length to its parent and stays out of the
/// body's colliders. It steps at a fixed rate, whatever the frame rate.
/// </summary>
public sealed class SpringBone : Behaviour
{
    private readonly List<Node> nodes = [];
    private float pending;
    private Vector3 lastRootPosition;
    private bool started;

    public Transform? Root { get; set; }

    /// <summary>Steps a second.</summary>
    public float UpdateRate { get; set; } = 30;

    /// <summary>The nodes' own radius against the colliders.</summary>
    public float Radius { get; set; }

    /// <summary>The share of its speed a node loses each step.</summary>
    public float Damping { get; set; } = 0.1f;

    /// <summary>The share of the way back to its pose a node's speed gains each step.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>The share of the way back to its pose a node is put each step, on top of the spring.</summary>
    public float Stiffness { get; set; }

    /// <summary>The share of the root's own move the nodes follow at once (1 moves them rigidly with the body).</summary>
    public float Inert { get; set; }

    /// <summary>The colliders the nodes stay out of; the wearer's list itself, so colliders added later count.</summary>
    public List<SpringCollider> Colliders { get; set; } = [];

    protected override void LateUpdate()
    {
        if (!EngineLoop.HasCurrent)
        {
            return;
        }

        Advance(EngineLoop.Current.Time.DeltaTime);
    }

    /// <summary>Runs the steps that <paramref name="seconds"/> make due (at most a quarter second's worth after a hitch).</summary>
    public void Advance(float seconds)
    {
        if (Root is not { IsDestroyed: false } root || UpdateRate <= 0)
        {
            return;
        }

        if (!started)
        {
            Collect(root);
            lastRootPosition = root.Position;
            started = true;
        }

        var step = 1 / UpdateRate;
        pending = MathF.Min(pending + seconds, 0.25f);
        while (pending >= step)
        {
            pending -= step;
            Step(root);
        }

        foreach (var node in nodes)
        {
            if (!node.Bone.IsDestroyed)
            {
                node.Bone.Position = node.Current;
            }
        }
    }

    private void Collect(Transform root)
    {
        nodes.Clear();
        void Walk(Transform parent, Node? parentNode)
        {
            foreach (var child in parent.Children)
            {
                var node = new Node(child, parent, parentNode, child.LocalPosition, child.Position);
                nodes.Add(node);
                Walk(child, node);
            }
        }

        Walk(root, null);
    }

    private void Step(Transform root)
    {
        var rootMove = root.Position - lastRootPosition;
        lastRootPosition = root.Position;
        foreach (var node in nodes)
        {
            if (node.Bone.IsDestroyed || node.Parent.IsDestroyed)
            {
                continue;
            }

            // The parent's pose this step: a node's parent is a moved node or a bone of the body.
            var parentAt = node.ParentNode?.Current ?? node.Parent.Position;
            var rest = parentAt + Vector3.TransformNormal(node.RestLocal, node.Parent.LocalToWorld);
            var velocity = (node.Current - node.Previous) * (1 - Damping);
            node.Previous = node.Current + rootMove * Inert;
            var next = node.Current + rootMove * Inert + velocity + (rest - node.Current) * Elasticity;
            next = Vector3.Lerp(next, rest, Stiffness);
            var length = node.RestLocal.Length();
            var fromParent = next - parentAt;
            if (fromParent.LengthSquared() > 1e-12f)
            {
                next = parentAt + Vector3.Normalize(fromParent) * length;
            }

            foreach (var collider in Colliders)
            {
                if (collider is { IsDestroyed: false } c && c.PushOut(ref next, Radius))
                {
                    next = parentAt + Vector3.Normalize(next - parentAt) * length;
                }
            }

            node.Current = next;
        }
    }

    private sealed class Node(Transform bone, Transform parent, Node? parentNode, Vector3 restLocal, Vector3 at)
    {
        public Transform Bone { get; } = bone;

        public Transform Parent { get; } = parent;

        /// <summary>The moved node the bone hangs from, or null for a node on the body.</summary>
        public Node? ParentNode { get; } = parentNode;

        public Vector3 RestLocal { get; } = restLocal;

        public Vector3 Current { get; set; } = at;

        public Vector3 Previous { get; set; } = at;
    }
}
