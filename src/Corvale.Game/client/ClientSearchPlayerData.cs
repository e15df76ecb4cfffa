using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>A player found by a search or listed nearby, with the position the server sent. The screen that gets it keeps it.</summary>
public sealed class ClientSearchPlayerData
{
    private ClientSearchPlayerData(PlayerBaseInfo info, CRoleGPSPosition? pos) => (baseInfo, position) = (info, pos ?? new CRoleGPSPosition());

    public PlayerBaseInfo baseInfo { get; }

    public CRoleGPSPosition position { get; }

    public uint RoleID => baseInfo.m_nRoleID;

    public SexType Sex => (SexType)baseInfo.m_nSex;

    public byte VipLevel => baseInfo.m_nVIPLevel;

    public ushort Level => baseInfo.m_nLevel;

    public byte HeadPhoto => baseInfo.m_nHeadPhoto;

    public uint HeadFrame => baseInfo.m_nHeadFrame;

    public string Name => baseInfo.m_strRoleName;

    public float Longitude => position.m_nLongitude;

    public float Dimension => position.m_nDimension;

    public static ClientSearchPlayerData Create(PlayerBaseInfo info, CRoleGPSPosition? pos) => new(info, pos);
}
