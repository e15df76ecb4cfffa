/*
 * Checks on each late update whether the object is armed and has a live target, and if so turns it
 * and disarms.
 */
namespace Corvale.Game.World;

/// <summary>Turns its object once towards a target after each arming (<see cref="Looking"/>).</summary>
public sealed class ZkLookAt : Behaviour
{
    private bool mIsLooking = true;
    private Transform? mLookTarget;

    public bool Looking
    {
        get => mIsLooking;
        set => mIsLooking = value;
    }

    public Transform? LookTarget
    {
        get => mLookTarget;
        set => mLookTarget = value;
    }

    protected override void LateUpdate() => Look();

    /// <summary>One late-update step.</summary>
    public void Look()
    {
        // Without a live target it stays armed, so a target set later still gets its turn.
        if (!mIsLooking || mLookTarget is not { IsDestroyed: false } target)
        {
            return;
        }

        Transform.Rotation = Transform.LookRotation(target.Position - Transform.Position, target.Up);
        mIsLooking = false;
    }
}
