/*
 * Walks the asker to DestPosition with the character's walk agent, then puts asker and partner
 * into their idle states. DestPosition must be set before Enter, which switches the agent on and
 * hands it the point; ResetTargetPos redirects it afterwards. Update turns the body and tests for
 * arrival, and Exit drops the path and switches the agent off.
 */
using System.Numerics;
using Corvale.Engine.Nav;

namespace Corvale.Game.World;

/// <summary>The asker of a movable card walking the pair to a point, turning towards the steering point; both hold again on arrival.</summary>
public sealed class AskerActionMoveState : PlayerActionCardState
{
    public const float ArriveDistance = 0.1f;

    private WalkAgent? agent;

    public Vector3 DestPosition { get; set; }

    public override PlayerStateType State => PlayerStateType.AskerActionMove;

    protected override ActionCardPhase Phase => ActionCardPhase.Move;

    protected override ActionCardRole Role => ActionCardRole.Asker;

    public override void Enter()
    {
        base.Enter();
        agent = PlayerCtrl.Agent;
        if (agent is not null)
        {
            agent.Enabled = true;
            // A configured speed of zero or less leaves the agent's present speed alone.
            if (Card is { CardConfig.f_speed: > 0 } card)
            {
                agent.Speed = card.CardConfig.f_speed;
            }

            agent.SetDestination(DestPosition);
        }

        PlayerCtrl.CurrentVehicle?.PlayMoveAnim();
    }

    /// <summary>A new point while walking: only while the agent is on.</summary>
    public void ResetTargetPos(Vector3 pos)
    {
        if (agent is { Enabled: true })
        {
            DestPosition = pos;
            agent.SetDestination(pos);
        }
    }

    public override void Update()
    {
        if (agent is not { Enabled: true } a || PlayerCtrl.EntityTransform is not { } body)
        {
            return;
        }

        var position = body.Position;
        var steering = a.SteeringTarget;
        // Taking the steering point at the body's own height keeps the turn about the vertical
        // axis.
        var direction = new Vector3(steering.X, position.Y, steering.Z) - position;
        // Closer than 0.0001 units there is no usable direction, so the rotation is kept.
        if (direction.LengthSquared() > 1e-8f)
        {
            var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(direction.X, direction.Z), 0, 0);
            // The blend starts at the look rotation, so 0.7 keeps 70% of the remaining angle at
            // each update: 90 degrees off becomes 63, then 44.1.
            body.Rotation = Quaternion.Slerp(look, body.Rotation, 0.7f);
        }

        if (!a.HasPath && !a.PathPending && a.RemainingDistance < ArriveDistance)
        {
            // Card and partner are read before the asker changes state, so the partner's change
            // uses the same pair whatever the first change does.
            var card = Card;
            var partner = PlayerCtrl.ActionCardPartner;
            PlayerCtrl.StateCtrl?.ChangeState(PlayerStateFactory.GetAskerIdleState(card));
            partner?.StateCtrl?.ChangeState(PlayerStateFactory.GetReceiveIdleState(card));
        }
    }

    public override void Exit()
    {
        base.Exit();
        if (agent is { Enabled: true })
        {
            agent.ResetPath();
            agent.Enabled = false;
        }

        agent = null;
    }
}
