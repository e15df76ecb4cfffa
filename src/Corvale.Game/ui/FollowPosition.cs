using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// A world-space object that follows a target's position on the chosen axes (plus an offset) and faces a camera,
/// after every object's frame update.
/// </summary>
public sealed class FollowPosition : Behaviour
{
    public Transform? targetTrans;
    public Transform? lookAtTrans;
    public Vector3 offsetPos;
    public bool x = true;
    public bool y = true;
    public bool z = true;

    private Transform? selfTrans;
    private Vector3 targetPos;
    private Vector3 curPos;

    protected override void Awake() => selfTrans = Transform;

    protected override void LateUpdate() => Follow();

    /// <summary>One placement step.</summary>
    public void Follow()
    {
        selfTrans ??= Transform;
        if (targetTrans is not null)
        {
            curPos = selfTrans.Position;
            targetPos = targetTrans.Position + offsetPos;
            if (x)
            {
                curPos.X = targetPos.X;
            }

            if (y)
            {
                curPos.Y = targetPos.Y;
            }

            if (z)
            {
                curPos.Z = targetPos.Z;
            }

            selfTrans.Position = curPos;
        }

        if (lookAtTrans is not null)
        {
            selfTrans.Rotation = LookRotation(lookAtTrans.Position - selfTrans.Position);
        }
    }

    /// <summary>The rotation that turns +z towards <paramref name="direction"/> with the world up kept up.</summary>
    public static Quaternion LookRotation(Vector3 direction) => Transform.LookRotation(direction);
}
