namespace Corvale.Game.Net.Messages;

/// <summary>Invites players into the room.</summary>
public sealed class GameMsg_C2S_InvitePlayer : GameMsgBase
{
    public byte mInviteType;
    public List<uint> mInviteList = new();

    public GameMsg_C2S_InvitePlayer() : base(GameMsgType.MSG_C2S_InvitePlayer)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(mInviteType);
        writer.PutUShort((ushort)mInviteList.Count);
        foreach (var item in mInviteList)
        {
            writer.PutUInt(item);
        }
        return true;
    }
}
