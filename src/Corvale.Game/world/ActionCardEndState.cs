namespace Corvale.Game.World;

/// <summary>The end of a lasting card for either role: 0.1 s before its clip ends the character is idle again, the card cleared.</summary>
public abstract class ActionCardEndState : PlayerActionCardState
{
    public const float fadeLength = 0.1f;

    public float endTime { get; private set; } = float.PositiveInfinity;

    protected override ActionCardPhase Phase => ActionCardPhase.End;

    public override void Enter()
    {
        base.Enter();
        endTime = Now + (AnimState?.Length ?? 0) - fadeLength;
    }

    public override void Update()
    {
        if (Now >= endTime)
        {
            endTime = float.PositiveInfinity;
            PlayerCtrl.PlayIdleAnim(false);
        }
    }

    public override void Exit()
    {
        base.Exit();
        PlayerCtrl.ClearActionCard();
        endTime = float.PositiveInfinity;
    }
}
