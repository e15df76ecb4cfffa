using System.Security.Cryptography;

namespace Corvale.LocalServer;

/// <summary>
/// In-memory accounts of the local game server. The client sends the MD5 digest of the password, which is as good
/// as the password to anyone holding it, so the store keeps only a salted PBKDF2 hash of that digest and compares
/// in constant time. Thread-safe.
/// </summary>
public sealed class AccountStore
{
    public const int DigestLength = 16;
    private const int SaltLength = 16;
    private const int HashLength = 32;
    private const int Iterations = 10_000;

    private sealed record Entry(byte[] Salt, byte[] Hash, uint RoleId);

    private readonly Dictionary<string, Entry> _accounts = new(StringComparer.Ordinal);
    private uint _nextRoleId = 10_001;

    public int Count
    {
        get
        {
            lock (_accounts)
            {
                return _accounts.Count;
            }
        }
    }

    public bool Exists(string account)
    {
        lock (_accounts)
        {
            return _accounts.ContainsKey(account);
        }
    }

    /// <summary>Creates an account from its name and the password digest the client sent.</summary>
    public AccountResult Create(string account, ReadOnlySpan<byte> passwordDigest)
    {
        if (!IsValidName(account) || passwordDigest.Length != DigestLength)
        {
            return AccountResult.InvalidAccount;
        }

        byte[] salt = RandomNumberGenerator.GetBytes(SaltLength);
        byte[] hash = Hash(passwordDigest, salt);
        lock (_accounts)
        {
            if (_accounts.ContainsKey(account))
            {
                return AccountResult.AccountExists;
            }
            _accounts[account] = new Entry(salt, hash, _nextRoleId++);
            return AccountResult.Ok;
        }
    }

    /// <summary>Checks a login: the account must exist and the digest must match the one it was created with.</summary>
    public AccountResult Verify(string account, ReadOnlySpan<byte> passwordDigest)
    {
        Entry? entry;
        lock (_accounts)
        {
            _accounts.TryGetValue(account, out entry);
        }
        if (entry is null)
        {
            return AccountResult.UnknownAccount;
        }
        if (passwordDigest.Length != DigestLength)
        {
            return AccountResult.WrongPassword;
        }

        byte[] hash = Hash(passwordDigest, entry.Salt);
        return CryptographicOperations.FixedTimeEquals(hash, entry.Hash) ? AccountResult.Ok : AccountResult.WrongPassword;
    }

    /// <summary>Account names: 1 to 32 characters, none of them blank or control characters.</summary>
    public static bool IsValidName(string account) =>
        account.Length is > 0 and <= 32 && account.All(c => !char.IsControl(c) && !char.IsWhiteSpace(c));

    private static byte[] Hash(ReadOnlySpan<byte> digest, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(digest, salt, Iterations, HashAlgorithmName.SHA256, HashLength);
}
