/*
 * Gives states 1 to 4 after a zero None; Max is the exclusive upper bound.
 */
namespace Corvale.Game.Net.Enums;

/// <summary>A room member's state.</summary>
public enum ERoomRoleState : byte
{
    ERoomRoleState_None = 0,
    ERoomRoleState_Wait = 1,
    ERoomRoleState_Ready = 2,
    ERoomRoleState_Busy = 3,
    ERoomRoleState_Playing = 4,
    ERoomRoleState_Max = 5,
}
