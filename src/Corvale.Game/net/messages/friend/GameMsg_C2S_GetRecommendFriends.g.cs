namespace Corvale.Game.Net.Messages;

/// <summary>Asks for recommended players; sex 0 boys, 1 girls, 2 both.</summary>
public sealed class GameMsg_C2S_GetRecommendFriends : GameMsgBase
{
    public byte m_nSex;
    public ushort m_nYearMin;
    public ushort m_nYearMax;
    public byte m_nConstellation;
    public string m_strCityName = string.Empty;

    public GameMsg_C2S_GetRecommendFriends() : base(GameMsgType.MSG_C2S_GetRecommendFriends)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nSex);
        writer.PutUShort(m_nYearMin);
        writer.PutUShort(m_nYearMax);
        writer.PutByte(m_nConstellation);
        writer.PutString(m_strCityName);
        return true;
    }
}
