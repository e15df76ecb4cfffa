namespace Corvale.Game.Net.Messages;

/// <summary>Play starts.</summary>
public sealed class GameMsg_S2C_StartDancing : GameMsgBase
{
    public GameMsg_S2C_StartDancing() : base(GameMsgType.MSG_S2C_StartDancing)
    {
    }

    public static GameMsg_S2C_StartDancing CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        return true;
    }
}
