namespace Corvale.Window.Tests.Executable;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var options = CommandLine.Parse(
            ["--data", "/tmp/d", "--size", "800x600", "--frames", "12", "--screenshot", "s.png", "--screenshot-frame", "4", "--log-input",
                "--builtin", "/tmp/b"],
            out var error)!;

        Assert.Equal("", error);
        Assert.Equal("/tmp/b", options.BuiltInPath);
        Assert.Equal(("/tmp/d", 800, 600, 12, "s.png", 4, true, false),
            (options.DataPath, options.Width, options.Height, options.Frames, options.ScreenshotPath, options.ScreenshotFrame,
                options.LogInput, options.Help));
    }

    [Fact]
    public void DefaultsOpenTheUsualWindowAndRunUntilClosed()
    {
        var options = CommandLine.Parse([], out _)!;
        Assert.Equal((1280, 720, (int?)null, (string?)null), (options.Width, options.Height, options.Frames, options.ScreenshotPath));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "2.5")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--size", "800x99999")]
    [InlineData("--data")]
    [InlineData("--builtin")]
    [InlineData("--builtin", " ")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot-frame", "3")]
    [InlineData("--fullscreen")]
    public void RefusesBadOptions(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.NotEqual("", error);
    }
}
