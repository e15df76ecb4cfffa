/*
 * Ties the account outcomes of the local server to the sample error text table. The CSV is read
 * once into a static dictionary keyed by the code as text, and both tests look up an outcome's
 * Code() there, formatted with the invariant culture to match the file.
 */
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Each account outcome reaches the player as the error text its code names in the sample content.</summary>
public sealed class AccountResultTests
{
    /// <summary>
    /// Column 0 is the key and column 2 the English text. The split knows no quoting, so a comma
    /// inside an earlier column would shift the text, and a repeated code makes ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, string> EnglishByCode = File.ReadAllLines(RepositoryRoot.Combine("content", "texts", "errorcodelocalization.csv"))
        .Skip(1)
        .Select(line => line.Split(','))
        .ToDictionary(f => f[0], f => f[2]);

    [Theory]
    [InlineData(AccountResult.UnknownAccount, "Wrong account or password")]
    [InlineData(AccountResult.WrongPassword, "Wrong account or password")]
    [InlineData(AccountResult.AccountExists, "The account already exists")]
    [InlineData(AccountResult.InvalidAccount, "Invalid request")]
    public void An_outcome_shows_the_text_of_its_code(AccountResult result, string english)
    {
        Assert.Equal(english, EnglishByCode[result.Code().ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>
    /// Walks the enum itself, so an outcome added without a row in the table fails here by name.
    /// </summary>
    [Fact]
    public void Every_outcome_but_success_has_a_text_and_success_is_code_zero()
    {
        Assert.Equal(0u, AccountResult.Ok.Code());
        Assert.All(Enum.GetValues<AccountResult>().Where(r => r != AccountResult.Ok),
            r => Assert.True(EnglishByCode.ContainsKey(r.Code().ToString(System.Globalization.CultureInfo.InvariantCulture)), $"{r} has no text"));
    }
}
