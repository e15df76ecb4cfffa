/*
 * Seats a character on entry and moves him to the seat's break point, if it has one, on leaving.
 * FlagBase must be set before Enter, which otherwise stops after the base call; Exit clears it, so
 * each sitting needs it set anew.
 */
namespace Corvale.Game.World;

/// <summary>Sitting on a seat: the character is put on the seat's point and plays its sit-down clip.</summary>
public sealed class SitDownState : PlayerState
{
    public SceneFlagBase? FlagBase { get; set; }

    public override PlayerStateType State => PlayerStateType.Siting;

    public override void Enter()
    {
        base.Enter();
        if (FlagBase is not { IsDestroyed: false } seat)
        {
            return;
        }

        if (PlayerCtrl.Agent is { } agent)
        {
            agent.Enabled = false;
        }

        PlayerCtrl.IsSiting = true;
        // Without a point and a non-zero forward the body stays where it is, but the clip still
        // plays.
        if (seat.sitPoint is { } point && seat.sitForward is { } forward && forward != System.Numerics.Vector3.Zero
            && PlayerCtrl.EntityTransform is { } body)
        {
            body.Position = point;
            body.Rotation = Transform.LookRotation(forward);
        }

        PrepareAndPlay(seat.playerSitDownAnimName ?? "");
    }

    public override void Exit()
    {
        base.Exit();
        if (FlagBase is { IsDestroyed: false } seat)
        {
            if (seat.breakPoint is { } point && PlayerCtrl.EntityTransform is { } body)
            {
                body.Position = point;
            }

            PlayerCtrl.IsSiting = false;
        }

        FlagBase = null;
    }
}
