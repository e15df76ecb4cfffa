/*
 * Turns the program's arguments into an immutable set of start options, or into an error text that
 * Program prints with the usage before it exits. The static fields declare each option once, with
 * its help text, error message and value reader, and Command gathers them for both parsing and
 * usage. Parse reads the arguments through Command, fills the record, and then checks the one rule
 * that spans two options.
 */
using System.CommandLine;
using Corvale.Engine.App;

namespace Corvale;

/// <summary>The executable's options, read with System.CommandLine; the usage text is laid out from the same options.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above the options
    /// that use it, and the options above Command.
    /// </summary>
    private static readonly TryRead<int> Positive = CommandOptions.Whole(1, int.MaxValue);

    private static readonly Option<string> DataOption = CommandOptions.Valued<string>(
        "--data", "<folder>", "folder for saved data (cache, preferences, records;\ndefault: $XDG_DATA_HOME/Corvale, or ~/.local/share/Corvale)",
        "--data needs a folder", NotBlank);

    private static readonly Option<string> BuiltInOption = CommandOptions.Valued<string>(
        "--builtin", "<folder>", "built-in assets folder (default: \"builtin\" beside the program)", "--builtin needs a folder", NotBlank);

    private static readonly Option<(int Width, int Height)> SizeOption = CommandOptions.Valued<(int, int)>(
        "--size", "<W>x<H>", "window size in pixels (default 1280x720)",
        "--size needs WIDTHxHEIGHT, each 1 to 16384 (for example 1280x720)", TrySize);

    private static readonly Option<int> FramesOption = CommandOptions.Valued(
        "--frames", "<n>", "exit after n frames", "--frames needs a whole number above 0", Positive);

    private static readonly Option<string> ScreenshotOption = CommandOptions.Valued<string>(
        "--screenshot", "<path>", "save a PNG of the screen at the last frame", "--screenshot needs a file path", NotBlank);

    private static readonly Option<int> ScreenshotFrameOption = CommandOptions.Valued(
        "--screenshot-frame", "<n>", "save the screenshot at frame n instead", "--screenshot-frame needs a whole number above 0", Positive);

    private static readonly Option<bool> LogInputOption = CommandOptions.Flag(
        "--log-input", "print every key, button, touch and typed text the window reports");

    private static readonly Option<bool> HelpOption = CommandOptions.Flag("--help", "show this text", "-h");

    /// <summary>
    /// The usage text follows Command's options, so a new option must be added here to be both read
    /// and shown.
    /// </summary>
    private static readonly Command Command = CommandOptions.Root(
        DataOption, BuiltInOption, SizeOption, FramesOption, ScreenshotOption, ScreenshotFrameOption, LogInputOption, HelpOption);

    /// <summary>The usage text: one line per option, its description from the 29th column on. Laid out when asked for, not at every start.</summary>
    public static string Usage => string.Join("\n", Command.Options.SelectMany(UsageLines).Prepend("Usage: Corvale [options]"));

    public string? DataPath { get; init; }

    /// <summary>The built-in assets folder, when not the one beside the executable.</summary>
    public string? BuiltInPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// Null means no frame limit was given.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? ScreenshotFrame { get; init; }

    public bool Help { get; init; }

    /// <summary>Diagnostics: print every press, release and typed text to the console.</summary>
    public bool LogInput { get; init; }

    /// <summary>Reads <paramref name="args"/>; on failure returns null and a message naming the bad option.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var parsed = CommandOptions.Parse(Command, args, out error);
        if (parsed is null)
        {
            return null;
        }

        // An absent whole-number option would read as 0, not null, so its presence is tested
        // before its value is used.
        var given = (Option option) => parsed.GetResult(option) is not null;
        var result = new CommandLine
        {
            DataPath = parsed.GetValue(DataOption),
            BuiltInPath = parsed.GetValue(BuiltInOption),
            Frames = given(FramesOption) ? parsed.GetValue(FramesOption) : null,
            ScreenshotPath = parsed.GetValue(ScreenshotOption),
            ScreenshotFrame = given(ScreenshotFrameOption) ? parsed.GetValue(ScreenshotFrameOption) : null,
            LogInput = parsed.GetValue(LogInputOption),
            Help = parsed.GetValue(HelpOption),
        };
        // Without this test an absent --size would replace the 1280x720 defaults with 0x0.
        if (given(SizeOption))
        {
            var (width, height) = parsed.GetValue(SizeOption);
            result = result with { Width = width, Height = height };
        }

        // Neither option's own reader can see the other, so the pair is checked once both are
        // read.
        if (result.ScreenshotFrame is not null && result.ScreenshotPath is null)
        {
            error = "--screenshot-frame needs --screenshot";
            return null;
        }

        return result;
    }

    private static IEnumerable<string> UsageLines(Option option)
    {
        var lines = option.Description!.Split('\n');
        var name = option.HelpName is null ? option.Name : $"{option.Name} {option.HelpName}";
        // Two spaces and a 26-wide name put the description in column 29: "--screenshot-frame <n>"
        // has 22 characters and gets 4 of padding. A name over 26 would push its description to
        // the right.
        yield return $"  {name,-26}{lines[0]}";
        foreach (var line in lines.Skip(1))
        {
            // Further description lines have no name, so 28 spaces line them up with the first.
            yield return new string(' ', 28) + line;
        }
    }

    /// <summary>
    /// Rejects empty and all-space text; accepted text is passed on untrimmed.
    /// </summary>
    private static bool NotBlank(string text, out string value)
    {
        value = text;
        return !string.IsNullOrWhiteSpace(text);
    }

    /// <summary>
    /// Splits at either case of x and needs exactly two sides in range: "800X600" gives (800, 600),
    /// while "800", "800x600x2" and "0x600" fail and leave the size at its default.
    /// </summary>
    private static bool TrySize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        var side = CommandOptions.Whole(1, 16384);
        if (parts.Length != 2 || !side(parts[0], out var width) || !side(parts[1], out var height))
        {
            return false;
        }

        size = (width, height);
        return true;
    }
}
