namespace Corvale.Game.Net.Messages;

/// <summary>The account has no role yet.</summary>
public sealed class GameMsg_S2C_RequireCreateRole : GameMsgBase
{
    public GameMsg_S2C_RequireCreateRole() : base(GameMsgType.MSG_S2C_RequireCreateRole)
    {
    }

    public static GameMsg_S2C_RequireCreateRole CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        return true;
    }
}
