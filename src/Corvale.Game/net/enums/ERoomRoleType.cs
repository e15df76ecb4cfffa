namespace Corvale.Game.Net.Enums;

/// <summary>What a member does in a room.</summary>
public enum ERoomRoleType : byte
{
    ERoomRoleType_None = 0,
    ERoomRoleType_Dancer = 1,
    ERoomRoleType_Audience = 2,
    ERoomRoleType_Max = 3,
}
