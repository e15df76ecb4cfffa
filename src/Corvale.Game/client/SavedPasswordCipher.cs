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

    private const UnixFileMode OwnerFolder = OwnerOnlyFile.Mode | UnixFileMode.UserExecute;

    private static string? keyPath;
    private static byte[]? key;
    private static string? failedPath;

    /// <summary>The key file; by default "corvale-keys/accounts.key" beside the persistent folder.</summary>
    public static string KeyPath
    {
        get => keyPath ??= DefaultKeyPath();
        set
        {
            keyPath = value;
            key = null;
            failedPath = null;
        }
    }

    /// <summary>False when the key store cannot be used; the saved passwords are then neither read nor written.</summary>
    public static bool IsAvailable => Key() is not null;

    public static bool IsProtected(string stored) => stored.StartsWith(Marker, StringComparison.Ordinal);

    /// <summary>The protected form of <paramref name="secret"/>; null when the key store cannot be used.</summary>
    public static string? Protect(ReadOnlySpan<byte> secret)
    {
        if (Key() is not { } k)
        {
            return null;
        }

        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var cipher = new byte[secret.Length];
        var tag = new byte[TagSize];
        using (var aes = new AesGcm(k, TagSize))
        {
            aes.Encrypt(nonce, secret, cipher, tag);
        }

        return Marker + Convert.ToBase64String([.. nonce, .. cipher, .. tag]);
    }

    /// <summary>The secret of a protected value; null when it is malformed, tampered with, under another key, or the key store cannot be used.</summary>
    public static byte[]? Unprotect(string stored)
    {
        if (!IsProtected(stored) || Key() is not { } k)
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
            using var aes = new AesGcm(k, TagSize);
            aes.Decrypt(nonce, cipher, tag, plain);
            return plain;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }

    /// <summary>
    /// The key, read from its file or made and stored there; null when the key store cannot be used (its path is a
    /// folder, its folder is a file, no right to read or write it): that is logged once per key file, and logins then
    /// go on without saved passwords.
    /// </summary>
    private static byte[]? Key()
    {
        if (key is not null)
        {
            return key;
        }

        string path = KeyPath;
        if (failedPath == path)
        {
            return null;
        }

        try
        {
            return key = ReadOrMake(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failedPath = path;
            Log.Warning($"The saved-account key store {path} cannot be used ({e.Message}); logins go on without saved passwords.");
            return null;
        }
    }

    private static byte[] ReadOrMake(string path)
    {
        if (File.Exists(path))
        {
            OwnerOnlyFile.Repair(path, "The saved-account key file");
            var stored = File.ReadAllBytes(path);
            if (stored.Length == KeySize)
            {
                return stored;
            }

            Log.Warning($"The saved-account key file {path} is damaged; a new key is made and the saved passwords are forgotten.");
        }

        var made = RandomNumberGenerator.GetBytes(KeySize);
        var dir = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, made);
            return made;
        }

        Directory.CreateDirectory(dir, OwnerFolder);
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            UnixCreateMode = OwnerOnlyFile.Mode,
        };
        using (var file = new FileStream(path, options))
        {
            file.Write(made);
        }

        // An existing file keeps its mode on create; make sure it is the owner's alone.
        File.SetUnixFileMode(path, OwnerOnlyFile.Mode);
        return made;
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
        failedPath = null;
    }
}
