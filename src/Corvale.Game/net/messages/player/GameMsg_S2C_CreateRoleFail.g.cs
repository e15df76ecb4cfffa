namespace Corvale.Game.Net.Messages;

/// <summary>Role creation failed.</summary>
public sealed class GameMsg_S2C_CreateRoleFail : GameMsgBase
{
    public uint msgCode;

    public GameMsg_S2C_CreateRoleFail() : base(GameMsgType.MSG_S2C_CreateRoleFail)
    {
    }

    public static GameMsg_S2C_CreateRoleFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        msgCode = reader.GetUInt();
        return true;
    }
}
