using System.Numerics;
using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The look of one member in a room-member list: who it is and what its character is built from.</summary>
public sealed class RoomPlayerData
{
    public uint roleID;
    public string roleName = "";
    public uint FrameID;
    public byte HeadIcon;
    public SexType sex;
    public ushort roleLevel;
    public Dictionary<byte, float> facialValues = [];
    public List<uint> defaultCostumes = [];
    public Vector3 playerPos;

    /// <summary>
    /// A character record over this member's look. It shares the face map and the clothes list, so a later change
    /// of the member's look reaches a character built from it.
    /// </summary>
    public PlayerData GetPlayerData() => new()
    {
        sex = sex,
        defaultFacialValues = facialValues,
        defaultCloths = defaultCostumes,
    };
}
