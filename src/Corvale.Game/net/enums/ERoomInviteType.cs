namespace Corvale.Game.Net.Enums;

/// <summary>Whom a room invitation goes to.</summary>
public enum ERoomInviteType : byte
{
    ERoomInviteType_OnLine = 0,
    ERoomInviteType_Friend = 1,
    ERoomInviteType_Max = 2,
}
