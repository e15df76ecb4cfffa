using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The player's profile decorations.</summary>
public sealed class GameMSG_S2C_SyncBeautifyInfo : GameMsgBase
{
    public BeautifyInfo m_beautifyInfo = new();

    public GameMSG_S2C_SyncBeautifyInfo() : base(GameMsgType.MSG_S2C_SyncBeautifyInfo)
    {
    }

    public static GameMSG_S2C_SyncBeautifyInfo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_beautifyInfo.DoDecode(reader);
        return true;
    }
}
