/*
 * Numbers six switches from 0 to 5 without gaps, so Max equals their count and is no switch
 * itself.
 */
namespace Corvale.Game.Net.Enums;

/// <summary>The player's switches.</summary>
public enum EPlayerSwitch : byte
{
    EPlayerSwitch_FriendApply = 0,
    EPlayerSwitch_DanceScene = 1,
    EPlayerSwitch_DanceCameraMove = 2,
    EPlayerSwitch_DanceMusic = 3,
    EPlayerSwitch_DanceNPC = 4,
    EPlayerSwitch_ScenePlayerEffects = 5,
    EPlayerSwitch_Max = 6,
}
