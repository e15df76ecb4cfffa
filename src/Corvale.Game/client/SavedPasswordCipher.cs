using System.Security.Cryptography;

namespace Corvale.Game.Client;

/// <summary>
/// Protects the password digests of the saved accounts: AES-GCM with a random per-user key kept in an
/// owner-only file beside (not inside) the persistent folder, so a repair that empties that folder keeps it.
/// A protected value is "enc:v1:" followed by base64 of nonce, ciphertext and tag.
/// </summary>
public static class SavedPasswordCipher
{
    static SavedPasswordCipher() => ResettableState.Register(static () => UseKeyFile(null));

    public const string Marker = "enc:v1:";
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private static string? keyPath;
    private static byte[]? key;

    /// <summary>The key file; by default "corvale-keys/accounts.key" beside the persistent folder.</summary>
    public static string KeyPath
    {
        get => keyPath ??= DefaultKeyPath();
        set
        {
            keyPath = value;
            key = null;
        }
    }

    public static bool IsProtected(string stored) => stored.StartsWith(Marker, StringComparison.Ordinal);

    public static string Protect(ReadOnlySpan<byte> secret)
    {
        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var cipher = new byte[secret.Length];
        var tag = new byte[TagSize];
        using (var aes = new AesGcm(Key(), TagSize))
        {
            aes.Encrypt(nonce, secret, cipher, tag);
        }

        return Marker + Convert.ToBase64String([.. nonce, .. cipher, .. tag]);
    }

    /// <summary>The secret of a protected value; null when it is malformed, tampered with or under another key.</summary>
    public static byte[]? Unprotect(string stored)
    {
        if (!IsProtected(stored))
        {
            return null;
        }

        byte[] blob;
        try
        {
            blob = Convert.FromBase64String(stored[Marker.Length..]);
        }
        catch (FormatException)
        {
            return null;
        }

        if (blob.Length < NonceSize + TagSize)
        {
            return null;
        }

        var nonce = blob.AsSpan(0, NonceSize);
        var cipher = blob.AsSpan(NonceSize, blob.Length - NonceSize - TagSize);
        var tag = blob.AsSpan(blob.Length - TagSize);
        var plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(Key(), TagSize);
            aes.Decrypt(nonce, cipher, tag, plain);
            return plain;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }

    private static byte[] Key()
    {
        if (key is not null)
        {
            return key;
        }

        string path = KeyPath;
        if (File.Exists(path))
        {
            var stored = File.ReadAllBytes(path);
            if (stored.Length == KeySize)
            {
                return key = stored;
            }

            Log.Warning($"The saved-account key file {path} is damaged; a new key is made and the saved passwords are forgotten.");
        }

        key = RandomNumberGenerator.GetBytes(KeySize);
        var dir = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, key);
        }
        else
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            };
            using var file = new FileStream(path, options);
            file.Write(key);
            // An existing file keeps its mode on create; make sure it is the owner's alone.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        return key;
    }

    private static string DefaultKeyPath()
    {
        var persistent = Path.TrimEndingDirectorySeparator(AppPaths.PersistentDataPath);
        var parent = Path.GetDirectoryName(persistent) ?? persistent;
        return Path.Combine(parent, "corvale-keys", "accounts.key");
    }

    /// <summary>Puts the key file somewhere else (tests keep it in their own folder); null is the default place.</summary>
    internal static void UseKeyFile(string? path)
    {
        keyPath = path;
        key = null;
    }
}
