
namespace Corvale.Game.World;

/// <summary>
/// The base of the eight action-card phases: entering cross-fades to the phase's clip for this character's
/// role and pairing (a clip the character lacks leaves the last one playing).
/// </summary>
public abstract class PlayerActionCardState : PlayerState
{
    public PlayerActionCard? Card { get; set; }

    public AnimationState? AnimState { get; protected set; }

    protected abstract ActionCardPhase Phase { get; }

    protected abstract ActionCardRole Role { get; }

    /// <summary>This character's clip for the phase.</summary>
    public virtual string AnimName =>
        Card?.AnimName(Phase, Role, PlayerCtrl.PlayerSex, PlayerCtrl.ActionCardPartner?.PlayerSex) ?? "";

    public override void Enter()
    {
        base.Enter();
        AnimState = PlayerCtrl.CharacterCrossAnim(AnimName, 0);
    }

    public override void Exit()
    {
        base.Exit();
        AnimState = null;
    }
}
