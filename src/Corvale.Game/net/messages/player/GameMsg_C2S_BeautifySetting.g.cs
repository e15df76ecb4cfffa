namespace Corvale.Game.Net.Messages;

/// <summary>Sets the decorations in use.</summary>
public sealed class GameMsg_C2S_BeautifySetting : GameMsgBase
{
    public Dictionary<byte, ushort> m_dic = new();

    public GameMsg_C2S_BeautifySetting() : base(GameMsgType.MSG_C2S_BeautifySetting)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_dic.Count);
        foreach (var (key, value) in m_dic)
        {
            writer.PutByte(key);
            writer.PutUShort(value);
        }
        return true;
    }
}
