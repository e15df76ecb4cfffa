/*
 * Numbers the causes 0 to 9 without gaps; zero is a real cause, so a value left at its default
 * reads as Active.
 */
namespace Corvale.Game.Net.Enums;

/// <summary>Why a player left a room.</summary>
public enum ERoomQuitType : byte
{
    ERoomQuitType_Active = 0,
    ERoomQuitType_SwitchRoom = 1,
    ERoomQuitType_Logout = 2,
    ERoomQuitType_HostKick = 3,
    ERoomQuitType_RoomDestroy = 4,
    ERoomQuitType_DancingKick = 5,
    ERoomQuitType_QuitDanceGroup = 6,
    ERoomQuitType_DanceGroupDismiss = 7,
    ERoomQuitType_PartyExpired = 8,
    ERoomQuitType_EnterMainScene = 9,
}
