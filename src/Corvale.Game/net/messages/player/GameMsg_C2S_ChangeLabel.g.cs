namespace Corvale.Game.Net.Messages;

/// <summary>Sets the three mood labels, packed as a * 10000 + b * 100 + c.</summary>
public sealed class GameMsg_C2S_ChangeLabel : GameMsgBase
{
    public uint m_nLabelGroup;

    public GameMsg_C2S_ChangeLabel() : base(GameMsgType.MSG_C2S_ChangeLabel)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nLabelGroup);
        return true;
    }
}
