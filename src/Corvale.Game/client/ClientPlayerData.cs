using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>A cached profile of another player and the server time it was received at.</summary>
public sealed class ClientPlayerData
{
    public PlayerInfo playerInfo = new();
    public int InitTime;
    private List<uint>? labelGroupList;

    /// <summary>A new base record of the player (role id, name, head frame and photo, sex, level, VIP level), as chat partners are kept.</summary>
    public PlayerBaseInfo ToBaseInfo() => new()
    {
        m_nRoleID = RoleID,
        m_strRoleName = Name,
        m_nHeadFrame = HeadFrame,
        m_nHeadPhoto = HeadIcon,
        m_nSex = Sex,
        m_nLevel = Level,
        m_nVIPLevel = VipLevel,
    };

    public uint RoleID => playerInfo.m_nRoleID;

    public byte Sex => playerInfo.m_nSex;

    public byte VipLevel => playerInfo.m_nVIPLevel;

    public ushort Level => playerInfo.m_nLevel;

    public uint HeadFrame => playerInfo.m_nHeadFrame;

    public byte HeadIcon => playerInfo.m_nHeadPhoto;

    public string Name => playerInfo.m_strRoleName;

    public ushort Decoration => playerInfo.m_nDecoration;

    public ushort Background => playerInfo.m_nBackground;

    public string Signature => playerInfo.m_strSignature;

    public List<uint> VisitorList => playerInfo.m_listVisitor;

    public List<uint> PutonCostumeList => playerInfo.m_listItems;

    public List<uint> DefaultCostumeList => playerInfo.m_listModelItems;

    public Dictionary<byte, byte> FaceData => playerInfo.m_mapFaceData;

    public PlayerBaseInfo BaseInfo => playerInfo;

    public List<uint> LabelGroup => labelGroupList ??= ClientPlayer.GetLabelGroupList(playerInfo.m_nLabelGroup, null);

    public static ClientPlayerData Create(PlayerInfo info, int time) => new() { playerInfo = info, InitTime = time };
}
