namespace Corvale.Game.Net.Messages;

/// <summary>Uses an action with a target player.</summary>
public sealed class GameMsg_C2S_ExecuteAction : GameMsgBase
{
    public uint m_nActionID;
    public uint m_nTargetRoleID;

    public GameMsg_C2S_ExecuteAction() : base(GameMsgType.MSG_C2S_ExecuteAction)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nActionID);
        writer.PutUInt(m_nTargetRoleID);
        return true;
    }
}
