/*
 * Walks a character by giving its walk agent a destination and turning the body in Update. Enter
 * takes the agent from the player and enables it before the destination is set; Update asks the
 * player for idle once no path is left; Exit clears the path and switches the agent off. TargetPos
 * must be set before Enter, later changes go through ResetTargetPos.
 */
using System.Numerics;
using Corvale.Engine.Nav;

namespace Corvale.Game.World;

/// <summary>Walking to a point with the character's walk agent, turning towards the steering point; idle on arrival.</summary>
public sealed class PlayerMoveState : PlayerState
{
    /// <summary>How close counts as arrived.</summary>
    public const float ArriveDistance = 0.1f;

    private string moveAnimName = "";
    private WalkAgent? agent;

    private readonly Action<AnimationState?> onMovePlaying;

    /// <summary>
    /// PlayerCtrl is read when the clip starts, as it is not yet assigned during construction.
    /// </summary>
    public PlayerMoveState() => onMovePlaying = _ => PlayerCtrl.CurrentVehicle?.PlayMoveAnim();

    public Vector3 TargetPos { get; set; }

    public float LookAt { get; set; }

    public bool IsRemote { get; set; }

    public override PlayerStateType State => PlayerStateType.Move;

    public override void Enter()
    {
        base.Enter();
        agent = PlayerCtrl.Agent;
        if (agent is not null)
        {
            agent.Enabled = true;
        }

        PlayMove();
        agent?.SetDestination(TargetPos);
    }

    private void PlayMove()
    {
        moveAnimName = PlayerCtrl.GetMoveAnimName();
        if (agent is not null)
        {
            agent.Speed = PlayerCtrl.MoveSpeed;
        }

        PrepareAndPlay(moveAnimName, onMovePlaying);
    }

    /// <summary>A new destination for the same walk (the state is not left).</summary>
    public void ResetTargetPos(Vector3 pos)
    {
        // Outside a walk the agent is null, so the call is ignored and TargetPos keeps its value.
        if (agent is { Enabled: true })
        {
            TargetPos = pos;
            agent.SetDestination(pos);
        }
    }

    public override void Update()
    {
        if (PlayerCtrl.NeedCheckAnim)
        {
            PlayerCtrl.NeedCheckAnim = false;
            if (PlayerCtrl.GetMoveAnimName() != moveAnimName)
            {
                PlayMove();
            }
        }

        if (agent is not { Enabled: true } a || PlayerCtrl.EntityTransform is not { } body)
        {
            return;
        }

        var position = body.Position;
        var steering = a.SteeringTarget;
        // Taking the body's own height keeps the turn to yaw, even on a slope.
        var next = new Vector3(steering.X, position.Y, steering.Z);
        var direction = next - position;
        // Closer than 0.0001 there is no usable heading, so the rotation stays.
        if (direction.LengthSquared() > 1e-8f)
        {
            var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(direction.X, direction.Z), 0, 0);
            // The weight 0.7 is on the old rotation, so each Update closes 30% of the gap: 90
            // degrees off becomes 63, then 44.1.
            body.Rotation = Quaternion.Slerp(look, body.Rotation, 0.7f);
        }

        // Without the PathPending test, a path still being computed could pass for an arrival.
        if (!a.HasPath && !a.PathPending && a.RemainingDistance < ArriveDistance)
        {
            PlayerCtrl.PlayIdleAnim(false);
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
        IsRemote = false;
    }
}
