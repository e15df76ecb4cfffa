/*
 * Tests a typed key-value store kept in one JSON file. Each test works in its own temporary folder
 * and checks persistence by building a second Preferences on the same path, since a new instance
 * has only the file to go by. Beyond plain round trips, the tests cover interrupted saves,
 * unreadable files, single bad entries and file permissions.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Storage;

namespace Corvale.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "corvale-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist first, because some tests write the preference file directly before
    /// any Preferences object is built.
    /// </summary>
    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefPath => Path.Combine(_dir, Preferences.FileName);

    [Fact]
    public void TypedValuesSurviveSaveAndReloadAndDefaultsApplyToMissingOrOtherTypes()
    {
        var prefs = new Preferences(PrefPath);
        prefs.SetFloat("BGMVolumeValue", 0.25f);
        prefs.SetBool("DanceIsOpenScene", false);
        prefs.SetString("Tovani_Language", "中文 English");
        prefs.SetInt("count", -3);
        Assert.True(prefs.Save());

        var again = new Preferences(PrefPath);
        Assert.Equal(0.25f, again.GetFloat("BGMVolumeValue", 0.8f));
        Assert.False(again.GetBool("DanceIsOpenScene", true));
        Assert.Equal("中文 English", again.GetString("Tovani_Language"));
        Assert.Equal(-3, again.GetInt("count"));
        Assert.Equal(0.5f, again.GetFloat("missing", 0.5f));
        // The key exists but holds a string, so asking for an int gives the caller's default
        // instead of a conversion or an exception.
        Assert.Equal(7, again.GetInt("Tovani_Language", 7));
        Assert.True(again.HasKey("count"));
    }

    [Fact]
    public void UnsavedChangesAreNotWritten()
    {
        var prefs = new Preferences(PrefPath);
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("a", 2);

        // The second SetInt changed only the instance in memory; a fresh reader still finds the 1
        // that was saved.
        Assert.Equal(1, new Preferences(PrefPath).GetInt("a"));
    }

    [Fact]
    public void KillDuringSaveLeavesTheOldFileReadable()
    {
        var prefs = new Preferences(PrefPath);
        prefs.SetString("k", "old");
        prefs.Save();

        // A process killed mid-save leaves at most a partial temporary file beside the real one.
        File.WriteAllText(PrefPath + ".tmp", "{\"k\": {\"s\": \"ne");

        // Loading reads the real file and is not disturbed by the truncated temporary one. The
        // next save must also cope with that leftover and leave none behind.
        Assert.Equal("old", new Preferences(PrefPath).GetString("k"));
        prefs.SetString("k", "new");
        Assert.True(prefs.Save());
        Assert.Equal("new", new Preferences(PrefPath).GetString("k"));
        Assert.False(File.Exists(PrefPath + ".tmp"));
    }

    [Fact]
    public void CorruptFileIsSetAsideNotDeleted()
    {
        File.WriteAllText(PrefPath, "not json at all");
        using var logs = new LogRecorder();

        var prefs = new Preferences(PrefPath);

        Assert.False(prefs.HasKey("anything"));
        Assert.True(logs.Contains("could not be read", LogLevel.Error));
        // The name set aside ends in a varying suffix, so it is found by pattern. Its content must
        // equal the unreadable text exactly, so that a user can still recover it.
        var aside = Directory.GetFiles(_dir, Preferences.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal("not json at all", File.ReadAllText(aside[0]));
    }

    /// <summary>
    /// Each entry breaks the form of one type letter with a matching value: a wrong value type, a
    /// fraction for an int, an unknown letter, two letters at once, or no object at all.
    /// </summary>
    [Theory]
    [InlineData("""{"i": "seven"}""")]
    [InlineData("""{"i": 1.5}""")]
    [InlineData("""{"b": "yes"}""")]
    [InlineData("""{"s": 3}""")]
    [InlineData("""{"f": [1]}""")]
    [InlineData("""{"x": 1}""")]
    [InlineData("""{"s": "a", "i": 1}""")]
    [InlineData("\"bare\"")]
    public void A_mistyped_value_is_set_aside_alone_and_every_readable_key_is_kept(string badEntry)
    {
        // The bad entry sits between good ones, so a reader that gave up at the first error would
        // lose Name, Hints and Count.
        File.WriteAllText(PrefPath,
            """{"Music": {"f": 0.5}, "Bad": """ + badEntry + """, "Name": {"s": "Ann"}, "Hints": {"b": true}, "Count": {"i": 3}}""");
        using var logs = new LogRecorder();

        var prefs = new Preferences(PrefPath);

        Assert.Equal(0.5f, prefs.GetFloat("Music"));
        Assert.Equal("Ann", prefs.GetString("Name"));
        Assert.True(prefs.GetBool("Hints"));
        Assert.Equal(3, prefs.GetInt("Count"));
        Assert.False(prefs.HasKey("Bad"));
        Assert.True(logs.Contains("key 'Bad'", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".bad-*"));
        var kept = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(aside))!.AsObject();
        // The file set aside holds the rejected key alone, with its JSON value unchanged; the good
        // keys are not copied there.
        Assert.Equal(["Bad"], kept.Select(p => p.Key));
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(badEntry), kept["Bad"]));

        // The next save writes the good keys only; they read back the same.
        Assert.True(prefs.Save());
        var again = new Preferences(PrefPath);
        Assert.Equal("Ann", again.GetString("Name"));
        Assert.False(again.HasKey("Bad"));
    }

    [Fact]
    public void The_file_is_the_owners_alone_and_one_open_to_others_is_repaired_with_a_log_line()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var prefs = new Preferences(PrefPath);
        prefs.SetString("Accounts", "[]");
        Assert.True(prefs.Save());
        // A newly saved file must already have the owner-only mode, without needing a later load
        // to repair it.
        Assert.Equal(OwnerOnlyFile.Mode, File.GetUnixFileMode(PrefPath));

        // Written by an older build, or opened up by hand.
        File.SetUnixFileMode(PrefPath, OwnerOnlyFile.Mode | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        using var logs = new LogRecorder();
        Assert.Equal("[]", new Preferences(PrefPath).GetString("Accounts"));

        Assert.Equal(OwnerOnlyFile.Mode, File.GetUnixFileMode(PrefPath));
        // The mode in the message is the one found before the repair: 0600 for the owner, plus 040
        // for group read, 04 for other read and 02 for other write, gives 0646.
        Assert.True(logs.Contains("was open to other users (0646)", LogLevel.Warning));
    }
}
