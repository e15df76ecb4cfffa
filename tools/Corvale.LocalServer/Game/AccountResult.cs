namespace Corvale.LocalServer.Game;

/// <summary>Result codes of the account requests, as they travel in the replies' result code (0 = success).</summary>
public enum AccountResult : uint
{
    Ok = 0,
    UnknownAccount = 1,
    WrongPassword = 2,
    AccountExists = 3,
    InvalidAccount = 4,

    /// <summary>Too many wrong passwords or new accounts lately: try again later.</summary>
    TooOften = (int)Pacer.TooOften,
}
