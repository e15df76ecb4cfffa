using System.Security.Cryptography;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The accounts of the local game server, kept in its <see cref="GameStore"/>. The client sends the MD5 digest of
/// the password, which is as good as the password to anyone holding it, so the store keeps only a salted PBKDF2
/// hash of that digest and compares in constant time. Thread-safe.
/// </summary>
public sealed class AccountStore(GameStore store)
{
    public const int DigestLength = 16;
    private const int SaltLength = 16;
    private const int HashLength = 32;
    private const int Iterations = 10_000;

    /// <summary>Accounts in a private in-memory database.</summary>
    public AccountStore() : this(GameStore.InMemory())
    {
    }

    public GameStore Store { get; } = store;

    public int Count => Store.AccountCount;

    public bool Exists(string account) => Store.FindAccount(account) is not null;

    /// <summary>Creates an account from its name and the password digest the client sent.</summary>
    public AccountResult Create(string account, ReadOnlySpan<byte> passwordDigest)
    {
        if (!IsValidName(account) || passwordDigest.Length != DigestLength)
        {
            return AccountResult.InvalidAccount;
        }

        byte[] salt = RandomNumberGenerator.GetBytes(SaltLength);
        byte[] hash = Hash(passwordDigest, salt);
        return Store.TryAddAccount(account, salt, hash) ? AccountResult.Ok : AccountResult.AccountExists;
    }

    /// <summary>Checks a login: the account must exist and the digest must match the one it was created with.</summary>
    public AccountResult Verify(string account, ReadOnlySpan<byte> passwordDigest)
    {
        var entry = Store.FindAccount(account);
        if (entry is null)
        {
            return AccountResult.UnknownAccount;
        }
        if (passwordDigest.Length != DigestLength)
        {
            return AccountResult.WrongPassword;
        }

        byte[] hash = Hash(passwordDigest, entry.Value.Salt);
        return CryptographicOperations.FixedTimeEquals(hash, entry.Value.Hash) ? AccountResult.Ok : AccountResult.WrongPassword;
    }

    /// <summary>Account names: 1 to 32 characters, none of them blank or control characters.</summary>
    public static bool IsValidName(string account) =>
        account.Length is > 0 and <= 32 && account.All(c => !char.IsControl(c) && !char.IsWhiteSpace(c));

    private static byte[] Hash(ReadOnlySpan<byte> digest, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(digest, salt, Iterations, HashAlgorithmName.SHA256, HashLength);
}
