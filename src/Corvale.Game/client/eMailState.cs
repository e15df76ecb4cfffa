namespace Corvale.Game.Client;

/// <summary>Where a mail stands; the wire carries it as one byte.</summary>
public enum eMailState
{
    EMailState_Init = 0,
    EMailState_Read = 1,
    EMailState_GotItem = 2,
    EMailState_Delete = 3,
}
