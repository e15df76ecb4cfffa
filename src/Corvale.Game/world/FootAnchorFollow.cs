namespace Corvale.Game.World;

/// <summary>Keeps its object under a target on the ground plane: x and z follow, the height stays.</summary>
public sealed class FootAnchorFollow : Behaviour
{
    public Transform? Target { get; set; }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (Target is not { IsDestroyed: false } target)
        {
            return;
        }

        var p = Transform.Position;
        var t = target.Position;
        Transform.Position = new System.Numerics.Vector3(t.X, p.Y, t.Z);
    }
}
