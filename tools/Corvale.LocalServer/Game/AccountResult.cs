namespace Corvale.LocalServer.Game;

/// <summary>The outcomes of the account requests; <see cref="AccountResults.Code"/> gives the result code a reply carries.</summary>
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

/// <summary>The result codes of the account outcomes: the keys of the client's error texts.</summary>
public static class AccountResults
{
    /// <summary>
    /// The code of an outcome: an unknown account and a wrong password read alike ("wrong account or password"),
    /// so a login does not tell which accounts exist; a name the store refuses is an invalid request.
    /// </summary>
    public static uint Code(this AccountResult result) => result switch
    {
        AccountResult.Ok => 0,
        AccountResult.UnknownAccount or AccountResult.WrongPassword => 3,
        AccountResult.AccountExists => 4,
        AccountResult.InvalidAccount => 2,
        AccountResult.TooOften => Pacer.TooOften,
        _ => 1,
    };
}
