namespace Corvale.Game.World;

/// <summary>The states of a character; the values are fixed and the gaps unused.</summary>
public enum PlayerStateType
{
    None = 0,
    Idle = 1,
    DanceAnim = 3,
    DanceMiss = 4,
    OnlyIdle = 5,
    Move = 6,
    OnceHold = 7,
    OnceAction = 8,
    Fly = 12,
    Siting = 24,
    AskerActionBegin = 25,
    AskerActionIdle = 26,
    AskerActionMove = 27,
    AskerActionEnd = 28,
    ReceiveActionBegin = 29,
    ReceiveActionIdle = 30,
    ReceiveActionMove = 31,
    ReceiveActionEnd = 32,
}
