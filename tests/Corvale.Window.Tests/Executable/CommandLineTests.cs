/*
 * Pins down how CommandLine.Parse reads its words and the exact text of CommandLine.Usage. Parse
 * gives either an options object or null with a reason in its out error, and the tests cover both
 * outcomes. Each test passes its own words and shares no state with the others.
 */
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

        // Checked before options is touched, so a refusal shows its message instead of a null
        // reference.
        Assert.Equal("", error);
        Assert.Equal("/tmp/b", options.BuiltInPath);
        // --log-input takes no value: the --builtin after it is still read as an option.
        Assert.Equal(("/tmp/d", 800, 600, 12, "s.png", 4, true, false),
            (options.DataPath, options.Width, options.Height, options.Frames, options.ScreenshotPath, options.ScreenshotFrame,
                options.LogInput, options.Help));
    }

    [Fact]
    public void DefaultsOpenTheUsualWindowAndRunUntilClosed()
    {
        var options = CommandLine.Parse([], out _)!;
        // Frames is null, not 0, when no limit is given; the casts give the bare nulls a type.
        Assert.Equal((1280, 720, (int?)null, (string?)null), (options.Width, options.Height, options.Frames, options.ScreenshotPath));
    }

    /// <summary>
    /// Covers missing, blank, negative, fractional and out-of-range values, an unknown option, and
    /// --screenshot-frame without --screenshot.
    /// </summary>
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

    [Fact]
    public void UsageListsEveryOptionWithItsDescriptionInOneColumn()
    {
        // The closing quotes' indentation is stripped from each line, so "Usage:" starts at column
        // zero. Any change to an option, default or spacing must be repeated here.
        Assert.Equal("""
            Usage: Corvale [options]
              --data <folder>           folder for saved data (cache, preferences, records;
                                        default: $XDG_DATA_HOME/Corvale, or ~/.local/share/Corvale)
              --builtin <folder>        built-in assets folder (default: "builtin" beside the program)
              --size <W>x<H>            window size in pixels (default 1280x720)
              --frames <n>              exit after n frames
              --screenshot <path>       save a PNG of the screen at the last frame
              --screenshot-frame <n>    save the screenshot at frame n instead
              --log-input               print every key, button, touch and typed text the window reports
              --help                    show this text
            """, CommandLine.Usage);
    }

    [Theory]
    [InlineData(new[] { "--frames", "3", "--frames", "9" }, 9)]
    [InlineData(new[] { "--frames=7" }, 7)]
    public void AValuedOptionTakesItsLastWord(string[] args, int frames)
    {
        Assert.Equal(frames, CommandLine.Parse(args, out _)!.Frames);
    }

    /// <summary>
    /// "@" and brackets get no special meaning. --frames takes one word, so in "3 4" the 4 is left
    /// over and refused.
    /// </summary>
    [Theory]
    [InlineData("@options.rsp")]
    [InlineData("[diagram]")]
    [InlineData("--log-input", "false")]
    [InlineData("--frames", "3", "4")]
    public void EveryWordIsAnOptionOrItsValue(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith("unknown option", error);
    }

    [Fact]
    public void HelpHasItsShortName()
    {
        // Asking for help is a successful parse: options come back, not null.
        Assert.True(CommandLine.Parse(["-h"], out _)!.Help);
    }
}
