/*
 * Checks that loading a clip asset under a bad name or from an undecodable file ends in a null
 * clip and a logged error, not in an exception.
 */
using Corvale.Engine.Diagnostics;

namespace Corvale.Game.Tests.Kernel;

public sealed class FileAudioClipSourceTests : IDisposable
{
    private readonly AudioTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("../prefs")]
    [InlineData("a/b")]
    [InlineData("..\\x")]
    [InlineData("")]
    public void NamesThatLeaveTheSoundFolderAreRefused(string name)
    {
        using var log = new LogRecorder();
        var asset = _bed.Source.Create("Effect/", name);

        // A null callback is accepted, so the outcome shows only in Clip and in the log.
        asset.Load(null);

        Assert.Null(asset.Clip);
        Assert.True(log.Contains("not a plain name", LogLevel.Error));
    }

    [Fact]
    public void ABrokenFileIsLoggedAndLeavesNoClip()
    {
        using var log = new LogRecorder();
        File.WriteAllText(Path.Combine(_bed.Folder, "Effect", "bad.wav"), "not a sound");
        var asset = _bed.Source.Create("Effect/", "bad");
        var called = false;

        asset.Load(() => called = true);

        // The callback runs on failure too, so a caller waiting for it is not left hanging and
        // must read Clip to learn the outcome.
        Assert.True(called);
        Assert.Null(asset.Clip);
        Assert.True(log.Contains("could not be read", LogLevel.Error));
    }
}
