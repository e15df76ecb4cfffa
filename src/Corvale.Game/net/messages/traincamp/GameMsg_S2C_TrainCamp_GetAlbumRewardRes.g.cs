namespace Corvale.Game.Net.Messages;

/// <summary>Result of an album reward claim.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetAlbumRewardRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_TrainCamp_GetAlbumRewardRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetAlbumRewardRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetAlbumRewardRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
