namespace Corvale.Game.Net.Enums;

/// <summary>State of a mail.</summary>
public enum eMailState : byte
{
    EMailState_Init = 0,
    EMailState_Read = 1,
    EMailState_GotItem = 2,
    EMailState_Delete = 3,
}
