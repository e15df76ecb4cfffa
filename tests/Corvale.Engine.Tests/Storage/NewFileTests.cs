/*
 * Tests writing a file that must not exist yet, in a temporary folder made for each test and
 * deleted by Dispose. The outcome comes back as a Result, except that a missing parent folder
 * throws. Listing the folder afterwards shows that no helper file stays behind.
 */
using Corvale.Engine.Storage;

namespace Corvale.Engine.Tests.Storage;

public sealed class NewFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-newfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_new_file_appears_whole_under_its_name_and_nothing_else_is_left_in_the_folder()
    {
        var bytes = new byte[70_000];
        new Random(5).NextBytes(bytes);
        var path = Path.Combine(_dir, "b.u");

        var result = NewFile.TryWrite(path, bytes);

        // Other systems must answer Unsupported instead of writing some other way, so the checks
        // on content apply to Linux alone.
        if (!OperatingSystem.IsLinux())
        {
            Assert.Equal(NewFile.Result.Unsupported, result);
            return;
        }

        Assert.Equal(NewFile.Result.Written, result);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void An_existing_file_is_never_replaced()
    {
        var path = Path.Combine(_dir, "b.u");
        File.WriteAllBytes(path, [1, 2, 3]);

        var result = NewFile.TryWrite(path, [9, 9, 9, 9]);

        // Only "not Written" is required, so this holds both where the file is refused as existing
        // and where the call is unsupported.
        Assert.NotEqual(NewFile.Result.Written, result);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_missing_folder_is_reported_and_not_made()
    {
        var path = Path.Combine(_dir, "sub", "b.u");
        if (!NewFile.MaybeSupported)
        {
            return;
        }

        Assert.Throws<DirectoryNotFoundException>(() => NewFile.TryWrite(path, [1]));
        Assert.False(Directory.Exists(Path.Combine(_dir, "sub")));
    }
}
