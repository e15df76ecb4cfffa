namespace Corvale.Game.Client;

/// <summary>The player's option switches, kept by the server.</summary>
public enum EPlayerSwitch
{
    EPlayerSwitch_FriendApply = 0,
    EPlayerSwitch_DanceScene = 1,
    EPlayerSwitch_DanceCameraMove = 2,
    EPlayerSwitch_DanceMusic = 3,
    EPlayerSwitch_DanceNPC = 4,
    EPlayerSwitch_ScenePlayerEffects = 5,
    EPlayerSwitch_Max = 6,
}
