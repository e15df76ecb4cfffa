using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>
/// One friend or one applicant as the server sent it. A record that a later push replaces is not reused: a screen
/// that still holds it keeps reading the player it was made for.
/// </summary>
public sealed class ClientFriendData
{
    private ClientFriendData(CFriendBaseInfo info) => friendInfo = info;

    public CFriendBaseInfo friendInfo { get; }

    public uint RoleID => friendInfo.m_nRoleID;

    public string Name => friendInfo.m_strRoleName;

    public SexType Sex => (SexType)friendInfo.m_nSex;

    public ushort Level => friendInfo.m_nLevel;

    public byte VipLevel => friendInfo.m_nVIPLevel;

    public byte HeadPhoto => friendInfo.m_nHeadPhoto;

    public uint HeadFrame => friendInfo.m_nHeadFrame;

    public bool IsOnline => friendInfo.m_bIsOnline;

    public static ClientFriendData Create(CFriendBaseInfo info) => new(info);

    public PlayerBaseInfo GetBaseInfo() => friendInfo;

    /// <summary>Whether the last gold gift to this friend came before <paramref name="todayTime"/> (the server time the day began).</summary>
    public bool CanSendGold(int todayTime) => friendInfo.m_nSendGoldTime < (uint)Math.Max(0, todayTime);

    public void SetSendGoldTime(uint time) => friendInfo.m_nSendGoldTime = time;
}
