/*
 * Exercises the saved-account list of ClientLogin, which lives in Preferences as a JSON array with
 * each password digest protected by SavedPasswordCipher, and the SDK login data kept beside it.
 * Tests act through the hub's login object, then check either the accounts it returns or the raw
 * stored text and the key file. Preferences, the cipher's key path and the SDK data are reached
 * statically, so they outlive a hub. Several tests rely on this: they rebuild the hub with
 * ClearAllData followed by Init and expect the data to be there still.
 */
using System.Text.Json.Nodes;
using Corvale.Engine.Storage;
using Corvale.Game.Client;
using Corvale.Game.Sdk;

namespace Corvale.Game.Tests.Client;

public sealed class ClientLoginAccountsTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Looked up on each use, so a test that rebuilds the hub goes on with the login object the hub
    /// holds now.
    /// </summary>
    private ClientLogin Login => _h.Hub.CLogin;

    private static string Stored => Preferences.Shared.GetString(ClientLogin.AccountsKey);

    [Fact]
    public void Saving_a_known_name_moves_it_to_the_front_with_the_new_digest()
    {
        Login.SaveAccount("a", ClientLogin.Digest("1"));
        Login.SaveAccount("b", ClientLogin.Digest("2"));
        // The list goes from a, to b a, to a b. Appending without removing the older entry would
        // leave three names and fail the check below.
        Login.SaveAccount("a", ClientLogin.Digest("3"));

        var list = Login.GetSaveAccountList();
        Assert.Equal(["a", "b"], list.Select(a => a.name));
        Assert.Equal(ClientLogin.Digest("3"), list[0].passwordDigest);
    }

    [Fact]
    public void A_login_accepted_without_an_account_login_of_this_client_saves_no_nameless_account()
    {
        Login.SaveAccount("kept", ClientLogin.Digest("1"));

        // Code 0 is an accepted login, but no account login was sent first, so there is no name to
        // save and the list must stay as it is.
        Login.LoginResultHandle(new Corvale.Game.Net.Messages.GameMsg_S2C_LoginResult { m_nMsgCode = 0 });

        Assert.Equal(["kept"], Login.GetSaveAccountList().Select(a => a.name));
        Assert.Equal("kept", Login.GetSaveAccount()!.name);
    }

    [Fact]
    public void Accounts_saved_before_a_rebuild_of_the_hub_are_kept()
    {
        Login.SaveAccount("old", ClientLogin.Digest("1"));
        _h.Hub.ClearAllData();
        _h.Hub.Init();
        Login.SaveAccount("new", ClientLogin.Digest("2"));

        Assert.Equal(["new", "old"], Login.GetSaveAccountList().Select(a => a.name));
    }

    [Fact]
    public void A_readable_legacy_entry_is_read_and_written_back_protected()
    {
        // An entry in the older form holds the password itself, in clear, rather than a protected
        // digest.
        Preferences.Shared.SetString(ClientLogin.AccountsKey, """[{"name":"legacy","password":"hunter2"}]""");

        // Reading alone does the conversion: nothing is saved by the test, yet the stored text has
        // changed afterwards.
        var account = Login.GetSaveAccount();

        Assert.Equal("legacy", account!.name);
        Assert.Equal(ClientLogin.Digest("hunter2"), account.passwordDigest);
        Assert.DoesNotContain("hunter2", Stored);
        var saved = (string)JsonNode.Parse(Stored)![0]!["password"]!;
        Assert.StartsWith(SavedPasswordCipher.Marker, saved);
        // What is protected is the digest, not the password, so unprotecting the entry does not
        // bring back hunter2.
        Assert.Equal(ClientLogin.Digest("hunter2"), SavedPasswordCipher.Unprotect(saved));
    }

    [Fact]
    public void A_tampered_entry_is_dropped_and_the_others_survive()
    {
        Login.SaveAccount("keep", ClientLogin.Digest("1"));
        Login.SaveAccount("spoil", ClientLogin.Digest("2"));
        var array = JsonNode.Parse(Stored)!.AsArray();
        // The latest save stands first, so index 0 is the entry for spoil. The marker is not
        // base64 and has to be cut off before decoding, then put back.
        var blob = Convert.FromBase64String(((string)array[0]!["password"]!)[SavedPasswordCipher.Marker.Length..]);
        // One flipped bit leaves the length and the base64 form valid, so the damage has to be
        // noticed when the entry is unprotected.
        blob[^1] ^= 1;
        array[0]!["password"] = SavedPasswordCipher.Marker + Convert.ToBase64String(blob);
        Preferences.Shared.SetString(ClientLogin.AccountsKey, array.ToJsonString());

        var account = Login.GetSaveAccount();

        Assert.Equal("keep", account!.name);
        Assert.DoesNotContain("spoil", Stored);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"name\":\"x\"}")]
    [InlineData("not json")]
    public void Accounts_that_are_no_array_with_entries_mean_no_account(string text)
    {
        // An empty array, an object instead of an array and text that does not parse must each
        // give null, not an exception.
        Preferences.Shared.SetString(ClientLogin.AccountsKey, text);
        Assert.Null(Login.GetSaveAccount());
    }

    [Fact]
    public void The_key_file_is_the_owners_alone_and_outside_the_persistent_folder()
    {
        Login.SaveAccount("k", ClientLogin.Digest("1"));

        string key = SavedPasswordCipher.KeyPath;
        Assert.True(File.Exists(key));
        Assert.False(key.StartsWith(AppPaths.PersistentDataPath, StringComparison.Ordinal));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }
    }

    [Theory]
    [InlineData(true)] // a folder where the key file must be
    [InlineData(false)] // a file where the key's folder must be
    public void A_key_store_that_cannot_be_used_is_a_log_line_and_a_login_without_saved_passwords(bool folderAtKey)
    {
        // Saved while the key store still works, so there is a real entry that the later failure
        // could damage.
        Login.SaveAccount("kept", ClientLogin.Digest("1"));
        var stored = Stored;
        var key = SavedPasswordCipher.KeyPath;
        Directory.Delete(Path.GetDirectoryName(key)!, recursive: true);
        if (folderAtKey)
        {
            // CreateDirectory also makes the missing parent, so the path exists but cannot be
            // opened as a file.
            Directory.CreateDirectory(key);
        }
        else
        {
            // With a file in the parent's place, neither the key's folder nor the key can be
            // created.
            File.WriteAllText(Path.GetDirectoryName(key)!, "not a folder");
        }

        // The next run: nothing of the key is in memory.
        SavedPasswordCipher.KeyPath = key;
        _h.Hub.ClearAllData();
        _h.Hub.Init();
        // Recording starts before the three calls that need the key, so the single entry expected
        // below covers them together: the failure is logged once, not per call.
        using var log = new Engine.Diagnostics.LogRecorder();

        Assert.Null(Login.GetSaveAccount());
        Assert.Empty(Login.GetSaveAccountList());
        Login.SaveAccount("new", ClientLogin.Digest("2"));

        // One line says why; the saved entry waits, untouched, for a key store that works, and nothing is written in clear.
        Assert.Single(log.Entries, e => e.Message.Contains("cannot be used", StringComparison.Ordinal));
        Assert.Equal(stored, Stored);
    }

    [Fact]
    public void A_key_file_open_to_others_is_made_the_owners_alone_with_a_log_line()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Login.SaveAccount("k", ClientLogin.Digest("1"));
        var key = SavedPasswordCipher.KeyPath;
        // This is mode 0644: read and write for the owner, read for the group and for others.
        File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Setting the path again makes the cipher forget the key in memory, so the next read opens
        // the file and looks at its mode.
        SavedPasswordCipher.KeyPath = key;
        using var log = new Engine.Diagnostics.LogRecorder();

        // The account is still readable, so the key was kept and just its mode was narrowed.
        Assert.Equal("k", Login.GetSaveAccount()!.name);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        Assert.True(log.Contains("was open to other users (0644)"));
    }

    [Fact]
    public void Sdk_login_data_survives_a_rebuild_and_a_bad_platform_id_sends_nothing()
    {
        ClientLogin.SetSDKLoginData(new SDKManager.SDKLoginRes { cuid = "u", cuname = "n", pid = "70000", token = "t" });
        _h.Hub.ClearAllData();
        _h.Hub.Init();

        Assert.True(ClientLogin.IsSDKLogin);
        Assert.False(Login.ThirdLogin());
        // A refused login must not leave a wait display open.
        Assert.Equal(0, _h.WaitBalance);
        // The data is static and would otherwise carry over into later tests.
        ClientLogin.ClearLoginData();
        Assert.False(ClientLogin.IsSDKLogin);
    }
}
