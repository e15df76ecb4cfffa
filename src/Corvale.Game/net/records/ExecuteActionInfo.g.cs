using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A two-player action: who acts, with whom, which action.</summary>
public sealed class ExecuteActionInfo
{
    public uint m_nRoleID;
    public uint m_nTargetRoleID;
    public uint m_nActionID;

    public void doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nTargetRoleID = reader.GetUInt();
        m_nActionID = reader.GetUInt();
    }
}
