namespace Corvale.Game.Net.Messages;

/// <summary>Changed player switches.</summary>
public sealed class GameMsg_C2S_UpdatePlayerSwitch : GameMsgBase
{
    public Dictionary<byte, bool> m_mapPlayerSwitch = new();

    public GameMsg_C2S_UpdatePlayerSwitch() : base(GameMsgType.MSG_C2S_UpdatePlayerSwitch)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_mapPlayerSwitch.Count);
        foreach (var (key, value) in m_mapPlayerSwitch)
        {
            writer.PutByte(key);
            writer.PutBool(value);
        }
        return true;
    }
}
