namespace Corvale.Game.Screens.Social;

/// <summary>Which panels of the login window are shown.</summary>
public enum LoginWndState : byte
{
    /// <summary>The main panel alone.</summary>
    Main = 0,

    /// <summary>The main panel with the login panel beside it.</summary>
    NoCount = 1,

    /// <summary>The server list alone.</summary>
    ChangeServer = 2,

    /// <summary>The registration panel alone.</summary>
    Regist = 3,

    /// <summary>The login panel alone.</summary>
    ChangeCount = 4,
}
