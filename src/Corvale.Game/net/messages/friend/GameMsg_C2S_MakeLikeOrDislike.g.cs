namespace Corvale.Game.Net.Messages;

/// <summary>Likes (1) or dislikes (0) a visited player.</summary>
public sealed class GameMsg_C2S_MakeLikeOrDislike : GameMsgBase
{
    public byte m_nTypeIndex;
    public uint m_nRoleId;

    public GameMsg_C2S_MakeLikeOrDislike() : base(GameMsgType.MSG_C2S_MakeLikeOrDislike)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nTypeIndex);
        writer.PutUInt(m_nRoleId);
        return true;
    }
}
