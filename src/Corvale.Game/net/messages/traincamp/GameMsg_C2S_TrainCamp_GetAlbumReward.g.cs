namespace Corvale.Game.Net.Messages;

/// <summary>Claims one reward of an album.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetAlbumReward : GameMsgBase
{
    public short m_nAlbumID;
    public byte m_nRewardIndex;

    public GameMsg_C2S_TrainCamp_GetAlbumReward() : base(GameMsgType.MSG_C2S_TrainCamp_GetAlbumReward)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutShort(m_nAlbumID);
        writer.PutByte(m_nRewardIndex);
        return true;
    }
}
