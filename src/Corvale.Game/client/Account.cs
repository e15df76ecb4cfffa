namespace Corvale.Game.Client;

/// <summary>
/// A saved account: the name and the 16-byte digest of its password, which is all a login sends. The password
/// itself is never kept.
/// </summary>
public sealed class Account(string name, byte[] passwordDigest)
{
    public string name = name;

    public byte[] passwordDigest = passwordDigest;
}
