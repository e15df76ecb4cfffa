namespace Corvale.Game.Net.Messages;

/// <summary>Decomposes items: instance id to count.</summary>
public sealed class GameMsg_C2S_Item_Decompose : GameMsgBase
{
    public Dictionary<long, byte> m_mapItems = new();
    public string m_strCode = string.Empty;

    public GameMsg_C2S_Item_Decompose() : base(GameMsgType.MSG_C2S_Item_Decompose)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_mapItems.Count);
        foreach (var (key, value) in m_mapItems)
        {
            writer.PutLong(key);
            writer.PutByte(value);
        }
        writer.PutString(m_strCode);
        return true;
    }
}
