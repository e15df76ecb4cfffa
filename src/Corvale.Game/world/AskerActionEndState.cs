namespace Corvale.Game.World;

/// <summary>The asker's end of a lasting card.</summary>
public sealed class AskerActionEndState : ActionCardEndState
{
    public override PlayerStateType State => PlayerStateType.AskerActionEnd;

    protected override ActionCardRole Role => ActionCardRole.Asker;
}
