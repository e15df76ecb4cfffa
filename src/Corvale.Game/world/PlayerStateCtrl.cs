namespace Corvale.Game.World;

/// <summary>The current state of one character; the state left is kept until the next change and then pooled.</summary>
public sealed class PlayerStateCtrl(Player player)
{
    public Player PlayerCtrl { get; } = player;

    public PlayerState? CurrState { get; private set; }

    public PlayerState? LastState { get; private set; }

    public PlayerState? NextState { get; private set; }

    public void ChangeState(PlayerState? newState)
    {
        if (newState is null)
        {
            Engine.Diagnostics.Log.Error("State Not Exist");
            return;
        }

        NextState = newState;
        newState.PlayerCtrl = PlayerCtrl;
        if (CurrState is not null)
        {
            CurrState.Exit();
            LastState?.Dispose();
            LastState = CurrState;
        }

        CurrState = newState;
        newState.Enter();
    }

    public void Update() => CurrState?.Update();

    public void LateUpdate()
    {
        CurrState?.LateUpdate();
        NextState = null;
    }

    /// <summary>Leaves the current state and gives both kept states back to their pools (the character is going).</summary>
    internal void Dispose()
    {
        CurrState?.Exit();
        LastState?.Dispose();
        CurrState?.Dispose();
        LastState = null;
        CurrState = null;
    }
}
