/*
 * Holds the own role's identity, level, currencies and look. SerializeAttr fills the fields from
 * the login packet, and later changes come in through the property setters. The properties store
 * nothing apart from Signature: the others read and write the public fields directly, so a change
 * made either way shows in both.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Client;

/// <summary>The own role as the server sent it at login, kept current by the attribute pushes.</summary>
public sealed class RoleInfoData
{
    public int _ServerTime;
    /// <summary>
    /// Stands until SerializeAttr reads the server's value.
    /// </summary>
    public int _TimeZone = 8;
    public string _RoleName = "";
    public uint _RoleID;
    public SexType _RoleSexType = SexType.Boy;
    public ushort _RoleLevel;
    public uint _RoleExp;
    public int _RoleGold;
    public uint _RoleGem;
    public uint _RolePt;
    public byte _HeadPhoto = 1;
    public uint _HeadFrame;
    public List<uint>? _LabelGroup;
    public Dictionary<byte, byte> _RoleFaceData = new();
    public List<uint> _RoleClothData = new();
    public uint _CreateTime;

    public int ServerTime { get => _ServerTime; set => _ServerTime = value; }

    public int TimeZone => _TimeZone;

    public string RoleName => _RoleName;

    public uint RoleID => _RoleID;

    public SexType RoleSex => _RoleSexType;

    public ushort RoleLevel { get => _RoleLevel; set => _RoleLevel = value; }

    public uint RoleExp { get => _RoleExp; set => _RoleExp = value; }

    public int GoldCount { get => _RoleGold; set => _RoleGold = value; }

    public uint GemCount { get => _RoleGem; set => _RoleGem = value; }

    public uint PtCount { get => _RolePt; set => _RolePt = value; }

    public byte HeadIcon { get => _HeadPhoto; set => _HeadPhoto = value; }

    public uint HeadFrame { get => _HeadFrame; set => _HeadFrame = value; }

    public List<uint>? LabelGroup => _LabelGroup;

    /// <summary>
    /// The setter keeps the given map itself, not a copy, so later changes to it show here too.
    /// </summary>
    public Dictionary<byte, byte> RoleFaceData { get => _RoleFaceData; set => _RoleFaceData = value; }

    public List<uint> RoleClothData { get => _RoleClothData; set => _RoleClothData = value; }

    public uint CretaeRoleTime => _CreateTime;

    public string Signature { get; set; } = "";

    /// <summary>
    /// Hands the present list to the unpacking along with the packed value, then stores whatever
    /// list comes back.
    /// </summary>
    public void SetLabelGroup(uint packed) => _LabelGroup = ClientPlayer.GetLabelGroupList(packed, _LabelGroup);

    /// <summary>
    /// Reads the "Attribute" packet. A face part that occurs twice keeps its last value. The server's time zone is
    /// handed to the time conversion.
    /// </summary>
    public void SerializeAttr(ReadBuffer reader)
    {
        // The reads follow the packet's layout, and each starts where the last one ended; moving,
        // adding or dropping one shifts every value after it.
        _ServerTime = reader.GetInt();
        _TimeZone = reader.GetInt();
        _RoleID = reader.GetUInt();
        _RoleName = reader.GetPerfixString();
        _RoleSexType = (SexType)reader.GetByte();
        _RoleLevel = reader.GetUShort();
        _RoleExp = reader.GetUInt();
        _RoleGold = reader.GetInt();
        _RoleGem = reader.GetUInt();
        _RolePt = reader.GetUInt();
        _HeadPhoto = reader.GetByte();
        _HeadFrame = reader.GetUInt();
        SetLabelGroup(reader.GetUInt());
        Signature = reader.GetPerfixString();
        // A 16-bit count precedes the clothing ids, so zero reads none and the next read is the
        // face count.
        int cloths = reader.GetUShort();
        for (int i = 0; i < cloths; i++)
        {
            _RoleClothData.Add(reader.GetUInt());
        }

        int faces = reader.GetUShort();
        for (int i = 0; i < faces; i++)
        {
            // Each face entry is two bytes, the part and then its value.
            byte part = reader.GetByte();
            _RoleFaceData[part] = reader.GetByte();
        }

        _CreateTime = reader.GetUInt();
        // Set last, so if a read throws, time conversion keeps its former zone.
        Utility.ConvertTime.ServerTimeZone = _TimeZone;
    }
}
