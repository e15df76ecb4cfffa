/*
 * Checks, on Linux only, that the default persistent path follows XDG_DATA_HOME even when that
 * folder is absent. The variable belongs to the whole process, so its earlier value is saved
 * before the test and put back by Dispose.
 */
using Corvale.Engine.Storage;

namespace Corvale.Engine.Tests.Storage;

public sealed class AppPathsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "corvale-paths-" + Guid.NewGuid().ToString("N"));
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        // The test only names the folder and does not create it, hence the check before deleting.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_data_home_that_does_not_exist_yet_is_still_the_one_used()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);

        Assert.Equal(Path.Combine(_dir, "Corvale"), AppPaths.DefaultPersistent());
    }
}
