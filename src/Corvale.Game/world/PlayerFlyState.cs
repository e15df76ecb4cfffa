namespace Corvale.Game.World;

/// <summary>A flying state kept for its type: it only finds the character's body collider; nothing enters it.</summary>
public sealed class PlayerFlyState : PlayerState
{
    public bool mNeedFall { get; set; } = true;

    public Engine.Physics.CapsuleCollider? playerMover { get; private set; }

    public override PlayerStateType State => PlayerStateType.Fly;

    public override void Enter()
    {
        base.Enter();
        playerMover = PlayerCtrl.EntityObject?.GetComponent<Engine.Physics.CapsuleCollider>();
    }
}
