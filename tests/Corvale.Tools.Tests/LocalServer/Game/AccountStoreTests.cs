/*
 * Exercises the in-memory use of AccountStore: Create takes a name and a password digest, Verify
 * compares a digest with the stored one, and refusals must leave the store as it was.
 */
using System.Text;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

public sealed class AccountStoreTests
{
    /// <summary>
    /// MD5 yields 16 bytes, a length Create accepts; the test below shows 15 being refused.
    /// </summary>
    private static byte[] Digest(string password) => System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(password));

    /// <summary>
    /// Case counts in both fields: "Secret" hashes to another digest and gives WrongPassword, while
    /// "Dancer" is simply not the name "dancer" and gives UnknownAccount.
    /// </summary>
    [Theory]
    [InlineData("dancer", "secret", AccountResult.Ok)]
    [InlineData("dancer", "Secret", AccountResult.WrongPassword)]
    [InlineData("Dancer", "secret", AccountResult.UnknownAccount)]
    [InlineData("stranger", "secret", AccountResult.UnknownAccount)]
    public void Verify_compares_the_digest_the_account_was_created_with(string account, string password, AccountResult expected)
    {
        var store = new AccountStore();
        Assert.Equal(AccountResult.Ok, store.Create("dancer", Digest("secret")));

        Assert.Equal(expected, store.Verify(account, Digest(password)));
    }

    /// <summary>
    /// The last name is 26 letters and 7 digits, 33 characters in all. The count of zero afterwards
    /// shows that a refused name leaves no entry behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("tab\tname")]
    [InlineData("new\nline")]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234567")] // 33 characters
    public void Create_refuses_names_that_are_empty_blank_control_or_too_long(string account)
    {
        var store = new AccountStore();

        Assert.Equal(AccountResult.InvalidAccount, store.Create(account, Digest("pw")));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Create_refuses_a_digest_of_the_wrong_length_and_an_existing_name()
    {
        var store = new AccountStore();

        Assert.Equal(AccountResult.InvalidAccount, store.Create("short", new byte[15]));
        Assert.Equal(AccountResult.Ok, store.Create("taken", Digest("a")));
        // The second Create must not replace the first digest, which is why the Verify below still
        // succeeds with the digest of "a".
        Assert.Equal(AccountResult.AccountExists, store.Create("taken", Digest("b")));
        Assert.Equal(AccountResult.Ok, store.Verify("taken", Digest("a")));
    }
}
