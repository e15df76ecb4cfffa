using System.Globalization;

namespace Corvale;

/// <summary>The executable's options.</summary>
public sealed record CommandLine
{
    public const string Usage = """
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
        """;

    public string? DataPath { get; init; }

    /// <summary>The built-in assets folder, when not the one beside the executable.</summary>
    public string? BuiltInPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? ScreenshotFrame { get; init; }

    public bool Help { get; init; }

    /// <summary>Diagnostics: print every press, release and typed text to the console.</summary>
    public bool LogInput { get; init; }

    /// <summary>Reads <paramref name="args"/>; on failure returns null and a message naming the bad option.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? Value()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--log-input":
                    result = result with { LogInput = true };
                    break;
                case "--data":
                    var data = Value();
                    if (string.IsNullOrWhiteSpace(data))
                    {
                        error = "--data needs a folder";
                        return null;
                    }

                    result = result with { DataPath = data };
                    break;
                case "--builtin":
                    var builtIn = Value();
                    if (string.IsNullOrWhiteSpace(builtIn))
                    {
                        error = "--builtin needs a folder";
                        return null;
                    }

                    result = result with { BuiltInPath = builtIn };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    result = result with { ScreenshotPath = shot };
                    break;
                case "--frames":
                    if (!TryPositive(Value(), out var frames))
                    {
                        error = "--frames needs a whole number above 0";
                        return null;
                    }

                    result = result with { Frames = frames };
                    break;
                case "--screenshot-frame":
                    if (!TryPositive(Value(), out var at))
                    {
                        error = "--screenshot-frame needs a whole number above 0";
                        return null;
                    }

                    result = result with { ScreenshotFrame = at };
                    break;
                case "--size":
                    if (!TrySize(Value(), out var w, out var h))
                    {
                        error = "--size needs WIDTHxHEIGHT, each 1 to 16384 (for example 1280x720)";
                        return null;
                    }

                    result = result with { Width = w, Height = h };
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return null;
            }
        }

        if (result.ScreenshotFrame is not null && result.ScreenshotPath is null)
        {
            error = "--screenshot-frame needs --screenshot";
            return null;
        }

        return result;
    }

    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TrySize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && TryPositive(parts[0], out width) && width <= 16384
            && TryPositive(parts[1], out height) && height <= 16384;
    }
}
