using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>State of the compensation activity.</summary>
public sealed class GameMsg_S2C_SyncAllActivityData : GameMsgBase
{
    public ActivityCompensate compensate = new();

    public GameMsg_S2C_SyncAllActivityData() : base(GameMsgType.MSG_S2C_SyncAllActivityData)
    {
    }

    public static GameMsg_S2C_SyncAllActivityData CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        compensate.doDecode(reader);
        return true;
    }
}
